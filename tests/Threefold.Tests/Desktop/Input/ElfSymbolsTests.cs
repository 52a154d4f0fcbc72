/*
 * Checks the search for function addresses in the bytes of an ELF library, against the raylib
 * build in the output folder and against data that is no such library.
 */
using Threefold.Desktop.Input;
using Xunit;

namespace Threefold.Tests.Desktop.Input;

public class ElfSymbolsTests
{
    internal static readonly string ShippedRaylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    /// <summary>
    /// Setting Skip in the constructor makes the runner report the test as skipped, not failed,
    /// where the library is absent.
    /// </summary>
    private sealed class ShippedRaylibFactAttribute : FactAttribute
    {
        public ShippedRaylibFactAttribute()
        {
            if (!File.Exists(ShippedRaylib)) Skip = "the Linux raylib build is not in the output";
        }
    }

    [ShippedRaylibFact]
    public void Finds_the_hidden_button_setter_beside_an_exported_function_in_the_shipped_library()
    {
        var found = ElfSymbols.FindFunctions(File.ReadAllBytes(ShippedRaylib), ["InitWindow", "glfwSetMouseButtonCallback", "NoSuchFunction"]);
        Assert.True(found["InitWindow"] > 0);
        Assert.True(found["glfwSetMouseButtonCallback"] > 0);
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);
        // A name that is not found is left out of the result, not listed with zero.
        Assert.False(found.ContainsKey("NoSuchFunction"));
    }

    /// <summary>
    /// No bytes, the ELF mark with nothing after it, and 64 bytes, the length of a 64-bit ELF
    /// header, without the mark.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60, 61, 62, 63, 64 })]
    public void Anything_that_is_not_a_64_bit_ELF_yields_nothing(byte[] data) =>
        Assert.Empty(ElfSymbols.FindFunctions(data, ["InitWindow"]));
}
