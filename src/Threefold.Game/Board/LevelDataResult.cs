using System.Diagnostics.CodeAnalysis;

namespace Threefold.Game.Board;

/// <summary>Either the loaded level data or every problem found in it, one line each.</summary>
public sealed class LevelDataResult
{
    private LevelDataResult(LevelData? data, IReadOnlyList<string> errors)
    {
        Data = data;
        Errors = errors;
    }

    public LevelData? Data { get; }

    public IReadOnlyList<string> Errors { get; }

    [MemberNotNullWhen(true, nameof(Data))]
    public bool Ok => Data is not null;

    internal static LevelDataResult Success(LevelData data) => new(data, []);

    internal static LevelDataResult Failure(IReadOnlyList<string> errors) => new(null, errors);
}
