namespace Threefold.Engine.Services;

/// <summary>What the system says about storing pictures when a save is asked for.</summary>
public enum PicturePermission
{
    Denied,
    Granted,
    /// <summary>The system wants the player asked first; the save waits on the answer.</summary>
    ShouldAsk,
}

/// <summary>
/// Puts pictures into a named album of the user's pictures. The call answers the permission at once; the save itself
/// finishes later and reports whether it wrote the file and where (null when it did not).
/// </summary>
public interface IPictureSaver
{
    PicturePermission SaveImageToGallery(byte[] bytes, string album, string fileName, Action<bool, string?> completed);
}

/// <summary>The rule for names handed to a picture saver: one plain file or folder name, nothing that climbs or descends.</summary>
public static class PictureNames
{
    /// <summary>Why <paramref name="name"/> cannot name a file inside the album, or null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "an empty name";
        if (name.Length > 200) return "a name too long";
        if (name is "." or "..") return $"the name \"{name}\"";
        if (name.Trim() != name || name.EndsWith('.')) return $"the name \"{name}\" with a blank or dot at its end";
        foreach (var c in name)
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c)) return $"the name \"{name}\" with a separator or control character";
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return $"the name \"{name}\" with a character the system refuses";
        return null;
    }
}
