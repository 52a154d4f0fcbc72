using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record CrashCardParts(GameObject Root, UiImage Card, UiText Body, UiText Path, UiButton Ok, CrashCardView View) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Ok];
}

/// <summary>The card a start after an unexpected end shows over the level: that the game closed, and where the report is.</summary>
public static class CrashCard
{
    public static CrashCardParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var card = UiKit.CardPanel(canvas, UiNames.CrashCard, new Vector2(860, 640), out var root);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Crash.Title"), 64f).Place(topCentre, new Vector2(0, -60), new Vector2(780, 90), topCentre);
        var body = UiKit.Text(card.GameObject, "Body", Texts.Of("Crash.Body"), 44f, UiKit.InkSoft, bold: false, wrap: true);
        body.Place(topCentre, new Vector2(0, -170), new Vector2(760, 120), topCentre);
        // On a line of its own, made smaller when it is long: a path has no spaces to break at.
        var path = UiKit.Text(card.GameObject, "Path", "", 38f, UiKit.Ink, bold: false);
        path.Place(topCentre, new Vector2(0, -310), new Vector2(780, 60), topCentre);
        // On the canvas, which is always shown, so that it can bring the card up.
        var view = canvas.AddComponent<CrashCardView>();
        view.panel = root;
        view.path = path;
        var ok = UiKit.Button(card.GameObject, UiNames.CrashCardOk, Texts.Of("Crash.Ok"), view.Close);
        ok.Place(bottomCentre, new Vector2(0, 70), new Vector2(340, 136), bottomCentre);
        return new CrashCardParts(root, card, body, path, ok, view);
    }
}

/// <summary>Brings the card up at the level's start while the host's <see cref="CrashNotice"/> is pending, and tells it once the card is closed (its button or Esc).</summary>
public sealed class CrashCardView : Component
{
    public GameObject? panel;
    public UiText? path;

    private CrashNotice? _notice;
    private bool _shown;

    protected override void Start()
    {
        _notice = Host.Services.TryGet<CrashNotice>();
        if (_notice is not { Pending: true } || panel is null) return;
        if (path is not null) path.Text = _notice.ReportPath;
        panel.SetActive(true);
        _shown = true;
    }

    protected override void LateUpdate()
    {
        if (!_shown || panel is { ActiveInHierarchy: true }) return;
        _shown = false;
        _notice?.Dismiss();
    }

    public void Close() => panel?.SetActive(false);
}
