namespace Threefold.Tests.Support;

/// <summary>
/// A fresh folder in the system's temporary folder, deleted with everything in it on dispose: every test that
/// writes a file (or starts a program that does) makes one with <c>using</c>, so nothing stays behind, even when
/// the test fails.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("threefold-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A program the test has just stopped may hold a file for a moment longer.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }
}
