using System.Globalization;
using System.Runtime.CompilerServices;

namespace Threefold.Tests.Support;

/// <summary>The tests run in the invariant culture, as the program does whatever the machine's locale: only the game's texts speak a language.</summary>
internal static class InvariantCulture
{
    [ModuleInitializer]
    internal static void Use()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
