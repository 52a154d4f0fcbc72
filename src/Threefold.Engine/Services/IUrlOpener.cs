namespace Threefold.Engine.Services;

/// <summary>Opens a web address in the system's browser. Only https addresses are ever handed on.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the system; false (and nothing opened) when it is refused or fails.</summary>
    bool Open(Uri url);
}

/// <summary>The one rule for addresses handed to the system: absolute https with a host, nothing hidden in it.</summary>
public static class HttpsAddress
{
    /// <summary>The address as a URI when <paramref name="text"/> is a plain https address, else null.</summary>
    public static Uri? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2000) return null;
        foreach (var c in text)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c == '"' || c == '\'' || c == '`' || c == '\\') return null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) return null;
        return uri;
    }
}
