using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.UI;
using Threefold.Game.Gallery;
using Threefold.Game.Play;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>
/// What a window shows as a level begins, by every way into the scene "Game": each frame it would present is the real
/// level, never the scene as built before its first frame ran (the felt bare of its picture, the camera not yet fitted
/// between the bars, an empty start card).
/// </summary>
public class SceneStartTests
{
    /// <summary>What one presented frame drew, kept for the checks once the level has settled.</summary>
    private sealed record Shown(int Frame, bool Covered, bool Felt, HashSet<Sprite> Pictures, Matrix4x4 View, HashSet<Sprite> Images, HashSet<string> Texts);

    public static TheoryData<string> Loads() => ["first start", "next level", "restart", "special stage", "special stage from the gallery", "reset"];

    [Theory]
    [MemberData(nameof(Loads))]
    public void Every_frame_shown_after_a_scene_load_is_the_real_level(string load)
    {
        // Level 4 goes on to special stage 5; levels 1 to 3 are nobody's tutorial or review offer past the first.
        var db = FlowHarness.AtLevel(load == "first start" ? 1 : 4, coins: 500);
        using var game = GameHarness.Boot(FlowHarness.TwoTargets, runRandom: false, db: db, wait: load != "first start", settle: false, start: false);
        if (load != "first start")
        {
            game.PressStart();
            game.Host.RunSeconds(0.5f);
            var gm = game.Game;
            switch (load)
            {
                case "next level":
                    gm.Win();
                    game.Host.RunSeconds(2.5f);
                    gm.SkipSpecialLv();
                    break;
                case "restart":
                    gm.Reload();
                    break;
                case "special stage":
                    gm.Win();
                    game.Host.RunSeconds(2.5f);
                    gm.PlaySpecialLv();
                    break;
                case "special stage from the gallery":
                    gm.PlaySpecialLv_Gallery(10);
                    break;
                case "reset":
                    gm.ResetGame();
                    break;
            }
        }

        var old = GameManager.Instance;
        var shown = new List<Shown>();
        var list = new RenderList();
        for (var frame = 0; frame < 600; frame++)
        {
            game.Host.RunFrame();
            if (GameManager.Instance is null || ReferenceEquals(GameManager.Instance, old) || !game.Engine.ReadyToShow) continue;
            list.Clear();
            game.Engine.FillRenderList(list);
            shown.Add(Record(frame, list));
            if (shown.Count >= 40 && LoadingSceneController.Existing is not { IsShown: true }) break;
        }
        Assert.NotEmpty(shown);

        // The settled level is the reference: its picture, its fitted camera and its targets.
        var ui = game.Ui;
        var picture = ImageManager.Instance!.illustBG!.Sprite!;
        var view = shown[^1].View;
        var platform = game.Platform;
        Assert.NotEmpty(platform.targetNoList);
        foreach (var s in shown)
        {
            if (s.Covered) continue;
            var at = $"{load}, frame {s.Frame}";
            Assert.True(s.Felt, $"{at}: no board");
            Assert.True(s.Pictures.Contains(picture), $"{at}: the felt shows without the level's picture");
            Assert.True(Near(view, s.View), $"{at}: the camera is not fitted between the bars");
            if (!s.Texts.Contains(ui.StartPanel.Title.Text)) continue;
            for (var i = 0; i < platform.targetNoList.Count; i++)
            {
                Assert.True(s.Images.Contains(ImageManager.Instance.ItemIcon(platform.targetNoList[i])!), $"{at}: the start card lacks target {i}'s picture");
                Assert.True(s.Texts.Contains(platform.targetList[i].ToString(System.Globalization.CultureInfo.InvariantCulture)), $"{at}: the start card lacks target {i}'s count");
            }
        }
    }

    private static Shown Record(int frame, RenderList list)
    {
        var felt = false;
        foreach (var m in list.Meshes) felt |= m.Mesh.Name == "Felt";
        var pictures = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var p in list.Pictures) pictures.Add(p.Sprite);
        var images = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        var texts = new HashSet<string>();
        foreach (var c in list.Ui)
        {
            if (c.Kind == UiCommandKind.Image && c.Sprite is { } sprite) images.Add(sprite);
            if (c.Kind == UiCommandKind.Text && c.Text is { } text) texts.Add(text);
        }
        // The loading overlay at full strength hides whatever lies under it.
        var covered = LoadingSceneController.Existing is { IsShown: true, Alpha: >= 1f };
        return new Shown(frame, covered, felt, pictures, list.View, images, texts);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
