/*
 * Converts typed values to a type tag plus culture-invariant text, the two columns a store table
 * keeps beside the key, and back again. The From methods build the pair for writing; the readers
 * compare the tag first and parse the text only when it matches, so an int is not readable as a
 * real even though its text would parse. A failed read is reported by false or null, not by an
 * exception, which leaves the choice of a default to the caller.
 */
using System.Globalization;

namespace Threefold.Engine.Storage;

/// <summary>One row of a store table: the type tag and the value in its text form.</summary>
internal readonly record struct StoredValue(string Type, string Text)
{
    /// <summary>
    /// These tags are written to the database, so changing one makes rows already stored under it
    /// unreadable as that type.
    /// </summary>
    public const string IntType = "int";
    public const string StringType = "string";
    public const string BoolType = "bool";
    public const string IntListType = "int-list";
    public const string BoolListType = "bool-list";
    public const string RealType = "real";

    private const char ListSeparator = ',';

    public static StoredValue FromInt(int value) => new(IntType, value.ToString(CultureInfo.InvariantCulture));
    public static StoredValue FromString(string value) => new(StringType, value);
    public static StoredValue FromBool(bool value) => new(BoolType, FormatBool(value));

    /// <summary>A finite real number in its round-trip form, so it reads back to the same bits.</summary>
    public static StoredValue FromReal(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "only finite numbers are stored");
        return new(RealType, value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Joins the items with commas: 3 and -1 become "3,-1", and an empty list becomes empty text.
    /// </summary>
    public static StoredValue FromIntList(IReadOnlyList<int> values)
    {
        var parts = new string[values.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = values[i].ToString(CultureInfo.InvariantCulture);
        return new(IntListType, string.Join(ListSeparator, parts));
    }

    public static StoredValue FromBoolList(IReadOnlyList<bool> values)
    {
        var parts = new string[values.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = FormatBool(values[i]);
        return new(BoolListType, string.Join(ListSeparator, parts));
    }

    // The readers answer false for another type or for text that does not parse (a hand-edited file).

    public bool TryGetInt(out int value)
    {
        // Assigned first because a tag mismatch skips the parse, which would leave the out
        // parameter unset.
        value = 0;
        return Type == IntType && TryParseInt(Text, out value);
    }

    public bool TryGetReal(out double value)
    {
        value = 0;
        // Text such as "NaN" parses as a double, so the finite check is what rejects it; the out
        // value is then not 0, and only the result tells.
        return Type == RealType && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public bool TryGetString(out string value)
    {
        value = Type == StringType ? Text : "";
        return Type == StringType;
    }

    public bool TryGetBool(out bool value)
    {
        value = false;
        return Type == BoolType && bool.TryParse(Text, out value);
    }

    public List<int>? GetIntList()
    {
        if (Type != IntListType) return null;
        var list = new List<int>();
        // Splitting empty text yields one empty part, which does not parse, so without this check
        // a stored empty list would read as null.
        if (Text.Length == 0) return list;
        foreach (string part in Text.Split(ListSeparator))
        {
            // One bad part rejects the whole list: "1,x,3" gives null, not 1 and 3.
            if (!TryParseInt(part, out int item)) return null;
            list.Add(item);
        }
        return list;
    }

    public List<bool>? GetBoolList()
    {
        if (Type != BoolListType) return null;
        var list = new List<bool>();
        if (Text.Length == 0) return list;
        foreach (string part in Text.Split(ListSeparator))
        {
            if (!bool.TryParse(part, out bool item)) return null;
            list.Add(item);
        }
        return list;
    }

    private static string FormatBool(bool value) => value ? "true" : "false";

    /// <summary>
    /// Allows surrounding spaces and a leading sign, so "1, 2" still reads as a list; 2147483648
    /// overflows and answers false.
    /// </summary>
    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
