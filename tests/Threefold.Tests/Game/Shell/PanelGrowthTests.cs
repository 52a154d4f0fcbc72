using System.Numerics;
using Threefold.Engine.UI;
using Threefold.Game.Shell;
using Threefold.Tests.Support;

namespace Threefold.Tests.Game.Shell;

/// <summary>Panels appear with the scrim fading in over the whole window by itself while only the card grows.</summary>
public class PanelGrowthTests
{
    [Theory]
    [InlineData("loss")]
    [InlineData("win")]
    public void A_result_panel_grows_its_card_over_half_a_second_while_its_scrim_only_fades(string which)
    {
        using var game = GameHarness.Boot(settle: false);
        var (root, card) = which == "win" ? (game.Ui.Win.Root, (UiElement)game.Ui.Win.Card) : (game.Ui.Retry.Root, game.Ui.Retry.Card);
        // The loss card shows only for a level that is still lost when its delay runs out.
        if (which == "win") game.Game.InvokeWinGame();
        else
        {
            game.Game.SetRetry(true);
            game.Game.InvokeRetryGame();
        }
        var scrim = root.GetComponent<UiImage>()!;

        game.Host.RunFrame();
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        Assert.InRange(card.Transform.LocalScale.X, 0f, 0.1f);
        Assert.InRange(scrim.Color.A, 0f, 0.1f);
        // The scrim is whole from the first frame: it covers the window as it fades.
        game.Engine.Ui.Layout();
        Assert.Equal(new Vector2(game.Engine.ScreenWidth, game.Engine.ScreenHeight), new Vector2(scrim.ScreenRect.Width, scrim.ScreenRect.Height));

        game.Host.RunSeconds(0.25f);
        Assert.InRange(card.Transform.LocalScale.X, 0.4f, 0.95f);
        Assert.InRange(scrim.Color.A, UiKit.ScrimColor.A - 0.01f, UiKit.ScrimColor.A + 0.01f);

        game.Host.RunSeconds(0.3f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        Assert.Equal(UiKit.ScrimColor.A, scrim.Color.A, 3);
    }

    [Fact]
    public void A_popup_opened_by_a_tap_fades_its_scrim_and_pops_its_card()
    {
        using var game = GameHarness.Boot(settle: false);
        game.ClickButton(game.Ui.TopBar.Settings);
        var scrim = game.Ui.Settings.Root.GetComponent<UiImage>()!;
        game.Host.RunFrame();
        Assert.True(scrim.Color.A < UiKit.ScrimColor.A);
        Assert.Equal(Vector3.One, game.Ui.Settings.Root.Transform.LocalScale);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(UiKit.ScrimColor.A, scrim.Color.A, 3);
        Assert.Equal(1f, game.Ui.Settings.Card.Transform.LocalScale.X, 3);
    }
}
