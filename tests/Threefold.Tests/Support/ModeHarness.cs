using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.AutoPlay;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Shell.Panels;

namespace Threefold.Tests.Support;

/// <summary>What the tests of relaxed replays, the level of the day and the statistics share: playing a level out, and the stores to compare.</summary>
public static class ModeHarness
{
    /// <summary>One record of one target in random mode: the board order is shuffled, saved and restored, as the shipped levels' is.</summary>
    public const string OneRandomRecord = """{ "levelTime": 150, "runRandom": true, "levels": [ { "levelTarget": [3, 6] } ] }""";

    /// <summary>
    /// Lets the autoplayer play the level on screen from its start card to its result card (pressed through the
    /// pointer, as a person would), and returns how it went.
    /// </summary>
    public static AutoPlayLevelResult PlayOut(this GameHarness game, AutoPlayMode mode = AutoPlayMode.Win, bool powerUps = false, int maxFrames = 60 * 240)
    {
        var player = new AutoPlayer(game.Engine, AutoPlaySettings.Fastest with { Mode = mode, UsePowerUps = powerUps, LevelLimit = 1 });
        for (var frame = 0; frame < maxFrames && !player.Done; frame++)
        {
            player.Tick();
            game.Host.RunFrame();
        }
        Assert.True(player.Done, $"the level did not end on its result card within {maxFrames} frames");
        return player.Results[0];
    }

    /// <summary>The design's keys: every row of the settings and the save store, in order.</summary>
    public static List<StoreRow> DesignRows(this GameDatabase db) =>
        db.Rows().FindAll(static r => r.Table is StoreRow.PrefsTable or StoreRow.SavesTable);

    /// <summary>Every row of one table.</summary>
    public static List<StoreRow> TableRows(this GameDatabase db, string table) => db.Rows().FindAll(r => r.Table == table);

    /// <summary>Opens the gallery from the top bar and presses entry <paramref name="entry"/>'s "Play relaxed"; returns once its start card is up.</summary>
    public static void StartRelaxed(this GameHarness game, int entry)
    {
        var gallery = GalleryOpen(game);
        var chip = gallery.Gallery.entries[entry].Relaxed;
        gallery.Gallery.Reveal(entry);
        game.Host.RunFrame();
        game.AwaitNewScene(() => game.ClickButton(chip));
        Assert.Equal(PlayKind.Relaxed, game.Game.Mode.Kind);
    }

    public static GalleryPopupParts GalleryOpen(GameHarness game)
    {
        if (!game.Ui.Gallery.Root.IsShown()) game.ClickButton(game.Ui.GalleryButton);
        game.Host.RunFrame();
        Assert.True(game.Ui.Gallery.Root.IsShown(), "the gallery did not open");
        return game.Ui.Gallery;
    }

    /// <summary>Presses the result card's button (or any button) and waits for the scene it loads.</summary>
    public static void LeaveBy(this GameHarness game, UiButton button)
    {
        Assert.True(game.Host.RunUntil(() => game.IsShown(button), 600), $"{button.GameObject.Name} never showed");
        game.Host.RunSeconds(0.6f);
        game.AwaitNewScene(() => game.ClickButton(button));
    }
}
