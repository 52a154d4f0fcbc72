using System.Diagnostics;

namespace Threefold.Desktop.Rendering;

/// <summary>The font files the interface draws with; null paths mean raylib's built-in font.</summary>
public sealed record FontChoice(string? RegularPath, string? BoldPath, string Family)
{
    public bool IsBuiltIn => RegularPath is null && BoldPath is null;
    public static readonly FontChoice BuiltIn = new(null, null, "raylib default");
}

/// <summary>
/// The face the interface draws with: the rounded face shipped beside the program (Nunito, in <c>Fonts/</c>), or, when
/// its files are missing, one found through fontconfig: a rounded family when one is installed, otherwise whatever
/// "sans" resolves to, otherwise raylib's built-in font.
/// </summary>
public static class FontDiscovery
{
    /// <summary>Rounded families in order of preference.</summary>
    public static readonly string[] RoundedFamilies =
        ["Nunito", "Varela Round", "Baloo 2", "Baloo", "Fredoka", "M PLUS Rounded 1c", "Quicksand", "Comfortaa"];

    /// <summary>Formats the interface can rasterise (TrueType and OpenType).</summary>
    public static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The folder beside the program that holds the shipped face, and its two files.</summary>
    public const string ShippedFolder = "Fonts";
    public const string ShippedRegular = "Nunito-Regular.ttf";
    public const string ShippedBold = "Nunito-ExtraBold.ttf";

    /// <summary>
    /// The shipped face when its files are beside the program, else fontconfig's. Returns <see cref="FontChoice.BuiltIn"/>
    /// when neither is there.
    /// </summary>
    public static FontChoice Discover() => Shipped(AppContext.BaseDirectory, File.Exists) ?? FromFontconfig();

    /// <summary>The face shipped in <paramref name="programFolder"/>'s <see cref="ShippedFolder"/>, or null when a file is missing.</summary>
    public static FontChoice? Shipped(string programFolder, Func<string, bool> exists)
    {
        var regular = Path.Combine(programFolder, ShippedFolder, ShippedRegular);
        var bold = Path.Combine(programFolder, ShippedFolder, ShippedBold);
        return exists(regular) && exists(bold) ? new FontChoice(regular, bold, "Nunito") : null;
    }

    /// <summary>Asks fontconfig. Returns <see cref="FontChoice.BuiltIn"/> when fontconfig or the files are missing.</summary>
    public static FontChoice FromFontconfig() =>
        Choose(Run("fc-list", "--format", "%{family}\t%{style}\t%{file}\n"),
               pattern => Run("fc-match", "-f", "%{file}", pattern),
               File.Exists);

    /// <param name="fcList">Output of <c>fc-list --format "%{family}\t%{style}\t%{file}\n"</c>, or null.</param>
    /// <param name="fcMatch">Runs <c>fc-match -f "%{file}" pattern</c>; null when it fails.</param>
    /// <param name="exists">File existence test.</param>
    public static FontChoice Choose(string? fcList, Func<string, string?> fcMatch, Func<string, bool> exists)
    {
        if (fcList is not null)
        {
            var entries = ParseList(fcList);
            foreach (var family in RoundedFamilies)
            {
                string? regular = null, bold = null;
                foreach (var e in entries)
                {
                    if (!e.Families.Contains(family, StringComparer.OrdinalIgnoreCase) || !IsLoadable(e.File) || !exists(e.File)) continue;
                    if (e.IsItalic) continue;
                    if (e.IsBold) bold ??= e.File;
                    else if (e.IsRegular) regular ??= e.File;
                }
                if (bold is not null) return new FontChoice(regular ?? bold, bold, family);
            }
        }

        string? sansBold = Usable(fcMatch("sans:bold"), exists);
        string? sans = Usable(fcMatch("sans"), exists);
        if (sansBold is null && sans is null) return FontChoice.BuiltIn;
        string file = Path.GetFileNameWithoutExtension(sansBold ?? sans!);
        return new FontChoice(sans ?? sansBold, sansBold ?? sans, file);
    }

    internal readonly record struct ListEntry(string[] Families, string Style, string File)
    {
        // fontconfig lists a style under several localised names, comma separated ("Bold,Fett").
        public bool IsBold => HasStyle("Bold");
        public bool IsRegular => HasStyle("Regular") || HasStyle("Book") || HasStyle("Normal") || HasStyle("Roman");
        public bool IsItalic => Style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || Style.Contains("Oblique", StringComparison.OrdinalIgnoreCase);

        private bool HasStyle(string name)
        {
            foreach (var part in Style.Split(',')) if (part.Trim().Equals(name, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
    }

    internal static List<ListEntry> ParseList(string text)
    {
        var result = new List<ListEntry>();
        foreach (var raw in text.Split('\n'))
        {
            var parts = raw.TrimEnd('\r').Split('\t');
            if (parts.Length < 3 || parts[2].Length == 0) continue;
            var families = parts[0].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            result.Add(new ListEntry(families, parts[1], parts[2].Trim()));
        }
        return result;
    }

    private static string? Usable(string? path, Func<string, bool> exists)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        path = path.Trim();
        return IsLoadable(path) && exists(path) ? path : null;
    }

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}
