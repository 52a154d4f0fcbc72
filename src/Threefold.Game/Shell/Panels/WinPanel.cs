using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Economy;
using Threefold.Game.Play;
using Threefold.Game.Progress;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record WinPanelParts(GameObject Root, UiImage Card, UiImage Illustration, UiButton Next, CoinsAnimation Reward, UiText RewardText,
    GameObject Paid, UiImage Badge, UiText BadgeFigure, UiText NextLabel, WinCard Content) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Next];
}

/// <summary>
/// What the win card says for the win it shows: the coins paid (none in a relaxed replay, the day's only once), a
/// "New best" badge with the figure beaten, and where its button goes.
/// </summary>
public sealed class WinCard : Component
{
    private static readonly Func<string> NextLevelLabel = Texts.Of("Win.Next");
    private static readonly Func<string> BackToGalleryLabel = Texts.Of("Mode.BackToGallery");
    private static readonly Func<string> DoneLabel = Texts.Of("Win.Done");

    public GameObject? paid;
    public UiText? paidText;
    public GameObject? reward;
    public UiImage? badge;
    public UiText? badgeFigure;
    public UiText? nextLabel;

    public void Show(NewBest news, int coins, PlayKind kind)
    {
        paid?.SetActive(coins > 0);
        if (paidText is not null) paidText.Text = "+" + NumberText.Figures(coins);
        // No coins to fly: the pile never shows.
        if (coins == 0) reward?.SetActive(false);
        badge?.GameObject.SetActive(news.Any);
        badgeFigure?.Show(() => Figure(news));
        nextLabel?.Show(kind switch
        {
            PlayKind.Relaxed => BackToGalleryLabel,
            PlayKind.Daily => DoneLabel,
            _ => NextLevelLabel,
        });
    }

    /// <summary>The figures beaten, in a line: "0:42 left · 27 clicks", "1:23 · no power-ups".</summary>
    public static string Figure(NewBest news)
    {
        var parts = new List<string>(3);
        var seconds = news.Finish.Seconds ?? 0;
        var clock = LevelClock.FormatClock((int)Math.Floor(seconds / 60.0), (int)Math.Floor(seconds % 60.0));
        if (news.TimeLeft) parts.Add(Texts.Format("Clock.Left", clock));
        if (news.Relaxed) parts.Add(clock);
        if (news.Taps) parts.Add(Texts.Count("Best.Clicks", news.Finish.Taps));
        if (news.Clean) parts.Add(Texts.Get("Best.NoPowerUps"));
        var line = parts.Count > 0 ? parts[0] : "";
        for (var i = 1; i < parts.Count; i++) line = Texts.Format("Best.And", line, parts[i]);
        return line;
    }
}

/// <summary>The win card: the level's picture, "Next level", and the ten-coin reward flying to the balance.</summary>
public static class WinPanel
{
    public const int RewardCoinPictures = 8;

    private static readonly Engine.Rendering.Color BadgeGold = new(1f, 0.80f, 0.22f);
    private static readonly Engine.Rendering.Color BadgeEdge = new(0.80f, 0.50f, 0.08f);
    private static readonly Engine.Rendering.Color BadgeInk = new(0.36f, 0.20f, 0.04f);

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
        var next = UiKit.Button(card.GameObject, UiNames.NextButton, Texts.Of("Win.Next"), gm.CheckSpecial, out var nextLabel, fontSize: 58f);
        next.Place(bottomCentre, new Vector2(0, 60), new Vector2(560, 150), bottomCentre);

        // A gold ribbon across the picture's top: the best beaten, read at a glance.
        var badge = UiKit.Panel(card.GameObject, UiNames.NewBestBadge, BadgeGold, 34f, 14f);
        badge.Place(topCentre, new Vector2(0, -300), new Vector2(660, 150), topCentre);
        badge.RaycastTarget = false;
        badge.OutlineWidth = 6f;
        badge.OutlineColor = BadgeEdge;
        UiKit.Icon(badge.GameObject, "Star", UiIcons.Star).Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(112, 112), new Vector2(0f, 0.5f));
        UiKit.Text(badge.GameObject, "Title", Texts.Of("Win.NewBest"), 54f, BadgeInk, align: Engine.Rendering.TextAlign.Left)
            .Place(new Vector2(0f, 1f), new Vector2(140, -14), new Vector2(400, 66), new Vector2(0f, 1f));
        var figure = UiKit.Text(badge.GameObject, "Figure", "", 40f, BadgeInk, bold: false, align: Engine.Rendering.TextAlign.Left);
        figure.Place(new Vector2(0f, 0f), new Vector2(140, 16), new Vector2(500, 56), new Vector2(0f, 0f));
        badge.GameObject.SetActive(false);

        // Ten coins fly from the card to the balance and are added one by one; they lie over the card, at its scale.
        var reward = UiKit.Element(card.Transform.Parent!.GameObject, UiNames.CoinReward);
        reward.Stretch();
        // The pile hangs over the card's middle; the coins fly from there to wherever the balance is.
        var pile = UiKit.Element(reward.GameObject, "PileOfCoins");
        pile.Place(centre, Vector2.Zero, new Vector2(1080, 1920), centre);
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

        var content = root.AddComponent<WinCard>();
        content.paid = paid.GameObject;
        content.paidText = rewardText;
        content.reward = reward.GameObject;
        content.badge = badge;
        content.badgeFigure = figure;
        content.nextLabel = nextLabel;
        return new WinPanelParts(root, card, picture, next, animation, rewardText, paid.GameObject, badge, figure, nextLabel, content);
    }
}
