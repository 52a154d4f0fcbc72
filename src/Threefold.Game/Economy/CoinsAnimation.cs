using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Tweens;
using Threefold.Engine.UI;
using Threefold.Game.Shell;
using Threefold.Game.Audio;

namespace Threefold.Game.Economy;

/// <summary>
/// The coin reward: a pile of coin pictures pops up and flies to the balance while the balance label counts up ten
/// coins one by one, 0.1 s apart. The win has paid them already (<see cref="CoinsManager.AddLanding"/>), so a
/// window closed or a scene left before the last one lands loses nothing and pays nothing twice. It runs once per
/// life of the component, the first time its panel is shown.
/// </summary>
public sealed class CoinsAnimation : Component
{
    /// <summary>Where the coins fly when the balance cannot be found, in the anchored coordinates of the pile's children.</summary>
    public static readonly Vector2 Destination = new(400f, 840f);

    public GameObject? pileOfCoins;
    public int count;
    /// <summary>Where these coins fly: the balance, wherever the window's layout has put it.</summary>
    public Vector2 destination = Destination;

    protected override void Start() => CountCoins();

    public void CountCoins()
    {
        if (pileOfCoins is not null)
        {
            destination = BalanceInPile() ?? destination;
            pileOfCoins.SetActive(true);
            var pile = pileOfCoins.Transform.Children;
            for (var i = 0; i < pile.Count; i++)
            {
                var coin = pile[i];
                var d = 0.1f * i;
                coin.ScaleTo(1f, 0.3f).SetDelay(d).SetEase(Ease.OutBack);
                if (coin.GameObject.GetComponent<UiElement>() is { } element)
                {
                    // Nothing else moves a coin before its flight, so its place now is where the flight starts.
                    var from = element.AnchoredPosition;
                    coin.GameObject.FloatTo(() => 0f, t => element.AnchoredPosition = Vector2.Lerp(from, destination, t), 1f, 0.8f)
                        .SetDelay(d + 0.5f).SetEase(Ease.InBack);
                }
                coin.LocalRotateTo(Vector3.Zero, 0.5f).SetDelay(d + 0.5f).SetEase(Ease.Flash);
                coin.ScaleTo(0f, 0.3f).SetDelay(d + 1.5f).SetEase(Ease.OutBack);
            }
        }
        Invoke(PlayCoinSound, 1f);
        InvokeRepeating(GiveCoins, 0.1f, 0.1f);
    }

    /// <summary>The balance's middle in the pile's units from the pile's centre (y up), read from where both lie on screen.</summary>
    private Vector2? BalanceInPile()
    {
        if (CoinsManager.Instance?.collectedMoneyText is not { } balance || pileOfCoins?.Transform.Parent?.GameObject.GetComponent<UiElement>() is not { } frame)
            return null;
        Host.Ui.Layout();
        if (!balance.HasLayout || !frame.HasLayout || frame.RectSize.X <= 0f || frame.ScreenRect.Width <= 0f) return null;
        var unitsPerPixel = frame.RectSize.X / frame.ScreenRect.Width;
        // The pile hangs centred in its frame.
        var centre = frame.ScreenRect.Center;
        var target = balance.ScreenRect.Center;
        return new Vector2((target.X - centre.X) * unitsPerPixel, (centre.Y - target.Y) * unitsPerPixel);
    }

    public void PlayCoinSound() => AudioManager.Instance?.Play("Coins");

    public void GiveCoins()
    {
        count++;
        if (count >= Play.GameRules.WinCoins) CancelInvoke(nameof(GiveCoins));
        CoinsManager.Instance?.Land();
    }
}
