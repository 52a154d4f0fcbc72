using System.Globalization;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Storage;

/// <summary>
/// Reads that check a stored value against what it may hold. A value that is there but unusable (another type,
/// text that does not parse, a number out of range) gives the default with one warning naming the key and the
/// default; a list keeps its usable entries.
/// </summary>
internal static class BoundedReads
{
    private const int ShownText = 40;

    public static int Int(KeyValueTable table, string key, int defaultValue, int min, int max)
    {
        if (!table.TryGet(key, out var stored)) return defaultValue;
        string? problem = null;
        if (stored.Type != StoredValue.IntType) problem = "not a whole number";
        else if (!stored.TryGetInt(out int value)) problem = "not a whole number";
        else if (value < min || value > max) problem = $"outside {Number(min)} to {Number(max)}";
        else return value;
        table.ReportUnusable(key, $"is {Describe(stored)}, {problem}; using {Number(defaultValue)}.");
        return defaultValue;
    }

    public static double Real(KeyValueTable table, string key, double defaultValue, double min, double max)
    {
        if (!table.TryGet(key, out var stored)) return defaultValue;
        string? problem = null;
        if (!stored.TryGetReal(out double value)) problem = "not a number";
        else if (value < min || value > max) problem = $"outside {Real(min)} to {Real(max)}";
        else return value;
        table.ReportUnusable(key, $"is {Describe(stored)}, {problem}; using {Real(defaultValue)}.");
        return defaultValue;
    }

    public static string String(KeyValueTable table, string key, string defaultValue)
    {
        if (!table.TryGet(key, out var stored)) return defaultValue;
        if (stored.TryGetString(out string value)) return value;
        table.ReportUnusable(key, $"is {Describe(stored)}, not a string; using \"{defaultValue}\".");
        return defaultValue;
    }

    public static bool Bool(KeyValueTable table, string key, bool defaultValue)
    {
        if (!table.TryGet(key, out var stored)) return defaultValue;
        if (stored.TryGetBool(out bool value)) return value;
        table.ReportUnusable(key, $"is {Describe(stored)}, not true or false; using {Bool(defaultValue)}.");
        return defaultValue;
    }

    /// <summary>
    /// Exactly as many entries as <paramref name="fallback"/>: each stored entry that is a whole number within the
    /// bounds, the fallback's entry where it is not (or where the stored list is shorter). Null when the key is absent.
    /// </summary>
    public static List<int>? IntList(KeyValueTable table, string key, IReadOnlyList<int> fallback, int min, int max)
    {
        if (!table.TryGet(key, out var stored)) return null;
        var result = new List<int>(fallback);
        if (stored.Type != StoredValue.IntListType)
        {
            table.ReportUnusable(key, $"is {Describe(stored)}, not a list of whole numbers; using \"{Join(result)}\".");
            return result;
        }
        var parts = stored.Text.Length == 0 ? [] : stored.Text.Split(',');
        var unusable = 0;
        for (int i = 0; i < parts.Length && i < result.Count; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                result[i] = value;
            else
                unusable++;
        }
        var problems = new List<string>(2);
        if (unusable > 0) problems.Add($"{unusable} of its entries not a whole number from {Number(min)} to {Number(max)}");
        if (parts.Length != result.Count) problems.Add($"{parts.Length} entries instead of {result.Count}");
        if (problems.Count > 0)
            table.ReportUnusable(key, $"is {Describe(stored)}, {string.Join(" and ", problems)}; using \"{Join(result)}\".");
        return result;
    }

    /// <summary>
    /// The stored flags, an unreadable entry read as false, at most <paramref name="maxLength"/> of them. Null when
    /// the key is absent.
    /// </summary>
    public static List<bool>? BoolList(KeyValueTable table, string key, int maxLength)
    {
        if (!table.TryGet(key, out var stored)) return null;
        if (stored.Type != StoredValue.BoolListType)
        {
            table.ReportUnusable(key, $"is {Describe(stored)}, not a list of true or false; using an empty list.");
            return new List<bool>();
        }
        var parts = stored.Text.Length == 0 ? [] : stored.Text.Split(',');
        var result = new List<bool>(Math.Min(parts.Length, maxLength));
        var unusable = 0;
        for (int i = 0; i < parts.Length && i < maxLength; i++)
        {
            if (bool.TryParse(parts[i], out bool value)) result.Add(value);
            else
            {
                result.Add(false);
                unusable++;
            }
        }
        var problems = new List<string>(2);
        if (unusable > 0) problems.Add($"{unusable} of its entries not true or false (read as false)");
        if (parts.Length > maxLength) problems.Add($"{parts.Length} entries, more than {Number(maxLength)} (the rest dropped)");
        if (problems.Count > 0) table.ReportUnusable(key, $"is {Describe(stored)}, {string.Join(" and ", problems)}.");
        return result;
    }

    public static string Describe(StoredValue stored)
    {
        var text = stored.Text.Length > ShownText ? stored.Text[..ShownText] + "…" : stored.Text;
        // One readable log line, whatever was typed (or stored as bytes) into the file.
        foreach (char c in text)
        {
            if (!char.IsControl(c)) continue;
            var chars = text.ToCharArray();
            for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
            text = new string(chars);
            break;
        }
        // The line and paragraph separators are no control characters, but break a line all the same.
        text = OutsideText.ForLog(text);
        var type = stored.Type.Length == 0 ? "untyped value" : OutsideText.ForLog(stored.Type);
        return $"the {type} \"{text}\"";
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Real(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Bool(bool value) => value ? "true" : "false";

    private static string Join(List<int> values)
    {
        var parts = new string[values.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = Number(values[i]);
        return string.Join(",", parts);
    }
}
