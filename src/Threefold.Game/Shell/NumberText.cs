using Threefold.Game.Text;

namespace Threefold.Game.Shell;

/// <summary>
/// How a label writes a number, in the player's language: in figures with the language's digit groups ("1,234",
/// "1.234"), or in words where a sentence reads better ("ten", "zehn"). The rules' numbers come from their table;
/// a sentence around a count comes from the text tables with its plural form (<see cref="Texts.Count"/>).
/// </summary>
public static class NumberText
{
    public static string Figures(int n) => Texts.Current.Figures(n);

    /// <summary>A number of seconds as a whole number.</summary>
    public static string Figures(float n) => Figures((int)MathF.Round(n));

    /// <summary>Zero to twenty in words; past that, in figures.</summary>
    public static string Words(int n) => Texts.Current.Words(n);

    public static string Words(float n) => Words((int)MathF.Round(n));

    /// <summary>A number that names something (a level), in the language's digits but never grouped: "Level 1000".</summary>
    public static string Name(int n) => n.ToString(Texts.Current.Culture);
}
