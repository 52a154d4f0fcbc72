namespace Threefold.Game.Gallery;

/// <summary>How many stage illustrations there are, how big they are drawn, and where they are kept.</summary>
public sealed record IllustrationSettings
{
    /// <summary>The cache's folder inside the data folder.</summary>
    public const string DataFolderName = "illustrations";

    /// <summary>N: the number of illustrations; level L shows illustration (L − 1) mod N.</summary>
    public int Count { get; init; } = 100;

    /// <summary>Width in pixels; the height follows the 2 : 3 page.</summary>
    public int Width { get; init; } = 1024;

    /// <summary>The folder the PNG files are kept in between runs; null keeps them in memory only.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>
    /// Draw the pictures the cache lacks ahead on a worker once started (the first level's own are drawn before it);
    /// without, each is drawn when first asked for.
    /// </summary>
    public bool Background { get; init; } = true;

    /// <summary>Worker threads for the drawing ahead: one, while the player plays, keeps the frame and the memory small.</summary>
    public int Workers { get; init; } = 1;

    /// <summary>The game's own: a hundred full-size pictures, drawn ahead.</summary>
    public static IllustrationSettings Default { get; } = new();

    /// <summary>
    /// Tiny pictures drawn only when asked for: for runs that never look at them (tests, benchmarks), so that a
    /// boot costs no picture it does not show.
    /// </summary>
    public static IllustrationSettings Thumbnails { get; } = new() { Width = 32, Background = false };

    public int Height => Drawing.IllustrationPainter.HeightFor(Width);

    /// <summary>What is wrong with these settings, or null.</summary>
    public string? Problem() =>
        Count < 1 ? $"there must be at least one illustration, not {Count}"
        : Width < 8 ? $"illustrations must be at least 8 pixels wide, not {Width}"
        : Workers < 1 ? $"illustrations need at least one worker, not {Workers}"
        : null;
}
