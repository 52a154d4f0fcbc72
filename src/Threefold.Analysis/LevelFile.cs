using System.Security.Cryptography;
using System.Text;
using Threefold.Game.Board;

namespace Threefold.Analysis;

/// <summary>A level file as read, with the hash of its bytes, so a replay can tell it was recorded on the same levels.</summary>
public sealed record LevelFile(string Name, string Sha256, LevelData Data)
{
    /// <summary>Reads and checks the file; null with the errors (one per line) when it cannot be played.</summary>
    public static LevelFile? Load(string path, out IReadOnlyList<string> errors)
    {
        var result = LevelData.Load(path);
        errors = result.Errors;
        if (!result.Ok) return null;
        return new LevelFile(Path.GetFileName(path), Hash(File.ReadAllBytes(path)), result.Data!);
    }

    /// <summary>A level file already read and checked by the game.</summary>
    public static LevelFile Of(string path, LevelData data) => new(Path.GetFileName(path), Hash(File.ReadAllBytes(path)), data);

    /// <summary>Level JSON given as text (tests, fixtures).</summary>
    public static LevelFile FromJson(string name, string json)
    {
        var result = LevelData.Parse(json, name);
        if (!result.Ok) throw new ArgumentException(string.Join("\n", result.Errors), nameof(json));
        return new LevelFile(name, Hash(Encoding.UTF8.GetBytes(json)), result.Data!);
    }

    /// <summary>The level file shipped beside the program.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, LevelData.FileName);

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
