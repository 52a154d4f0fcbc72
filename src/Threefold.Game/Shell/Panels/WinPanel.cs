using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record WinPanelParts(GameObject Root, UiImage Card, UiImage Illustration, UiButton Next, CoinsAnimation Reward, UiText RewardText);

/// <summary>The win card: the level's picture, "Next level", and the ten-coin reward flying to the balance.</summary>
public static class WinPanel
{
    public const int RewardCoinPictures = 8;

    public static WinPanelParts Build(GameObject canvas, GameManager gm)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var card = UiKit.CardPanel(canvas, UiNames.WinPanel, new Vector2(860, 1180), out var root);
        UiKit.Icon(card.GameObject, "Star", UiIcons.Star).Place(topCentre, new Vector2(0, 90), new Vector2(200, 200), topCentre);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Win.Title"), 84f).Place(topCentre, new Vector2(0, -120), new Vector2(780, 110), topCentre);
        // What the win pays, beside the coins that fly to the balance.
        var paid = UiKit.Element(card.GameObject, "Paid");
        paid.Place(topCentre, new Vector2(0, -236), new Vector2(300, 96), topCentre);
        UiKit.Icon(paid.GameObject, "Coin", UiIcons.Coin).Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(88, 88), new Vector2(0f, 0.5f));
        var rewardText = UiKit.Text(paid.GameObject, "Amount", Texts.Of("Win.Reward", GameRules.WinCoins), 76f, UiKit.AccentDark,
            align: Engine.Rendering.TextAlign.Left);
        rewardText.Place(new Vector2(0f, 0.5f), new Vector2(134, 0), new Vector2(160, 96), new Vector2(0f, 0.5f));
        var picture = UiKit.Icon(card.GameObject, "Illustration", UiIcons.IllustrationPlaceholder);
        picture.Place(topCentre, new Vector2(0, -344), new Vector2(400, 600), topCentre);
        var next = UiKit.Button(card.GameObject, UiNames.NextButton, Texts.Of("Win.Next"), gm.CheckSpecial, fontSize: 58f);
        next.Place(bottomCentre, new Vector2(0, 60), new Vector2(560, 150), bottomCentre);

        // Ten coins fly from the card to the balance and are added one by one.
        var reward = UiKit.Element(root, UiNames.CoinReward);
        reward.Stretch();
        // The pile keeps the reference frame's shape under the top edge, so the coins' destination is the balance at any window shape.
        var pile = UiKit.Element(reward.GameObject, "PileOfCoins");
        pile.Place(topCentre, Vector2.Zero, new Vector2(1080, 1920), topCentre);
        for (var i = 0; i < RewardCoinPictures; i++)
        {
            var coin = UiKit.Icon(pile.GameObject, "Coin" + i, UiIcons.CoinSmall);
            var angle = i * MathF.PI * 2f / RewardCoinPictures;
            coin.Place(centre, new Vector2(MathF.Cos(angle) * 120f, -300f + MathF.Sin(angle) * 70f), new Vector2(84, 84));
            coin.Transform.LocalScale = Vector3.Zero;
            coin.Transform.LocalEulerAngles = new Vector3(0, 0, 40f * (i % 3 - 1));
        }
        pile.GameObject.SetActive(false);
        var animation = reward.GameObject.AddComponent<CoinsAnimation>();
        animation.pileOfCoins = pile.GameObject;
        return new WinPanelParts(root, card, picture, next, animation, rewardText);
    }
}
