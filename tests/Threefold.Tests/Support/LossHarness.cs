using Threefold.Game.Board;

namespace Threefold.Tests.Support;

/// <summary>Losing a level on purpose: by a full tray or by the clock.</summary>
public static class LossHarness
{
    /// <summary>Two targets and a 30 s clock on every level.</summary>
    public const string ShortClock = """{ "levelTime": 30, "levels": [ { "levelTarget": [3, 6] } ] }""";
    public const float ShortClockSeconds = 30f;

    /// <summary>Boots at level 10 (nobody's tutorial), started, with the clock running.</summary>
    public static GameHarness Started(string levels = ShortClock, int coins = 0, int level = 10, Threefold.Engine.Services.Local.AdNetworkSettings? ads = null,
        Func<Threefold.Game.Shell.GameSetupOptions, Threefold.Engine.Hosting.EngineHost, Threefold.Game.Shell.GameSetupOptions>? services = null)
    {
        var game = GameHarness.Boot(levels, runRandom: false, db: FlowHarness.AtLevel(level, coins: coins), settle: false, start: false, ads: ads, services: services);
        game.PressStart();
        return game;
    }

    /// <summary>Sends seven items of kinds that are no target and never three alike to the tray, which fills and loses the level.</summary>
    public static void FillTray(this GameHarness game)
    {
        var targets = game.Platform.targetNoList;
        var kind = 150;
        var free = BoardLayout.SlotCount - game.Platform.items.Count;
        for (var k = 0; k < free; k++)
        {
            while (targets.Contains(kind) || game.Platform.items.Exists(i => i.id == kind)) kind++;
            game.NewItem(kind++).AutoMatch();
        }
        Assert.Equal(BoardLayout.SlotCount, game.Platform.items.Count);
    }

    /// <summary>Runs the clock out (the level must be started and in play).</summary>
    public static void RunClockOut(this GameHarness game)
    {
        Assert.True(game.Host.RunUntil(() => game.Game.isRetry, 60 * 400), "the clock never ran out");
    }

    /// <summary>Runs past the loss panel's delay: it is shown.</summary>
    public static void AwaitLossPanel(this GameHarness game)
    {
        Assert.True(game.Host.RunUntil(() => game.Game.retryPanel.IsShown(), 200), "the loss panel never came");
        game.Host.RunSeconds(0.6f);
    }
}
