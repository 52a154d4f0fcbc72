using System.Text;

namespace Threefold.Game.Services;

/// <summary>Text that comes from outside the game, made safe to put into one log line.</summary>
public static class OutsideText
{
    public const int MaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> without control characters or line and paragraph breaks (each becomes a space), cut to
    /// <see cref="MaxLength"/> characters, so that it cannot start a log line of its own. Null reads as empty.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (var c in text)
        {
            if (sb.Length == MaxLength) break;
            // Surrogate halves are kept, except a lone high one that the cut would leave at the end.
            var breaks = char.IsControl(c) || c is '\u2028' or '\u2029' or '\u0085';
            sb.Append(breaks ? ' ' : c);
        }
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }
}
