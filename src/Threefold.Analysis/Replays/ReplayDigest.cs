using System.Globalization;
using System.Text;
using Threefold.Engine.Hosting;
using Threefold.Game.Board;
using Threefold.Game.Economy;
using Threefold.Game.Play;

namespace Threefold.Analysis.Replays;

/// <summary>
/// What the game shows at one moment, as one line: the level and how it ended, the tray's kinds, the targets, the
/// board (how many items and the exact bits of where they lie) and the coins. Two runs that agree here look alike.
/// </summary>
public static class ReplayDigest
{
    public static string Of(EngineHost engine)
    {
        engine.MakeCurrent();
        var sb = new StringBuilder(96);
        var gm = GameManager.Instance;
        sb.Append("level ").Append(gm?.levelNo ?? 0);
        if (gm is { isWin: true }) sb.Append(" won");
        if (gm is { isRetry: true }) sb.Append(" lost");
        sb.Append(" | tray");
        if (PlatformManager.Instance is { } platform)
        {
            foreach (var item in platform.items) sb.Append(' ').Append(item.id);
            sb.Append(" | targets");
            foreach (var t in platform.targetList) sb.Append(' ').Append(t);
        }
        if (ItemsSpawner.Instance is { } spawner)
        {
            var board = spawner.BoardItems;
            var hash = 2166136261u;
            for (var i = 0; i < board.Count; i++)
            {
                var p = board[i].Position;
                hash = Mix(Mix(Mix(hash, p.X), p.Y), p.Z);
            }
            sb.Append(" | board ").Append(board.Count).Append(" at ").Append(hash.ToString("x8", CultureInfo.InvariantCulture));
        }
        if (CoinsManager.Instance is { } coins) sb.Append(" | coins ").Append(coins.collectedMoney);
        return sb.ToString();
    }

    private static uint Mix(uint hash, float value)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (var i = 0; i < 4; i++, bits >>= 8) hash = (hash ^ (bits & 0xff)) * 16777619u;
        return hash;
    }

    /// <summary>The parts of two digests that differ, "recorded → now" each.</summary>
    public static string Difference(string recorded, string now)
    {
        var a = recorded.Split(" | ");
        var b = now.Split(" | ");
        var parts = new List<string>();
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "";
            var y = i < b.Length ? b[i] : "";
            if (x != y) parts.Add($"{x} → {y}");
        }
        return parts.Count == 0 ? "nothing" : string.Join("; ", parts);
    }
}
