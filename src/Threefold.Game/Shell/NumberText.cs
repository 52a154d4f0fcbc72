using System.Globalization;

namespace Threefold.Game.Shell;

/// <summary>How a label writes one of the rules' numbers: in figures ("45"), or in words where a sentence reads better ("ten").</summary>
public static class NumberText
{
    private static readonly string[] s_words =
    [
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty",
    ];

    public static string Figures(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number of seconds as a whole number.</summary>
    public static string Figures(float n) => Figures((int)MathF.Round(n));

    /// <summary>Zero to twenty in words; past that, in figures.</summary>
    public static string Words(int n) => n >= 0 && n < s_words.Length ? s_words[n] : Figures(n);

    public static string Words(float n) => Words((int)MathF.Round(n));
}
