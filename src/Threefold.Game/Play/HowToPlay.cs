using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.Storage;
using Threefold.Engine.UI;
using Threefold.Game.AutoPlay;
using Threefold.Game.Board;
using Threefold.Game.Shell;
using Threefold.Game.Text;

namespace Threefold.Game.Play;

/// <summary>
/// Whether the first play of level 1 teaches how to play. A window's run does, until the player has seen it once;
/// headless runs, the tools and the tests take the player to know, unless they ask (as the consent question is taken
/// as answered there).
/// </summary>
public sealed record HowToPlayOptions(bool OnFirstPlay);

public enum HowToPlayStep
{
    None,
    /// <summary>Take an item: any item taken from the board ends the step.</summary>
    Take,
    /// <summary>Three alike merge: the next merge on the tray ends it.</summary>
    Merge,
    /// <summary>The targets and the clock: the player's "Got it" ends it, and the clock starts.</summary>
    Targets,
}

/// <summary>
/// How to play, in three steps over the real board: take an item, merge three alike, collect the targets before the
/// clock runs out. Each step waits for the player to do it (it follows what the tray does, whatever took the item:
/// a click, a key or the autoplayer); a ring and an arrow show where, and the rest of the window is dimmed lightly.
/// While it is shown it is one of the panels the level clock stands still under, so the clock starts only when the
/// last step is done. Skipped or done, it is stored and not shown again; the settings show it again on the level
/// being played. Its object is shown exactly while it teaches.
/// </summary>
public sealed class HowToPlay : Component
{
    public const string DoneKey = "HowToPlayDone";

    /// <summary>Real seconds between two looks for the item to point at while the board stays as it is.</summary>
    public const double LookEvery = 0.5;
    /// <summary>World units from an item's middle to the ring round it.</summary>
    public const float ItemRadius = 0.3f;

    public GameManager? gameManager;
    public PointerMark? mark;
    public UiImage? card;
    public UiText? stepText;
    public UiText? title;
    public UiText? body;
    public UiButton? skip;
    public UiButton? done;
    /// <summary>The bars the card and the last step's ring are placed by.</summary>
    public UiElement? topBar;
    public UiElement? bottomBar;
    public UiElement? clock;
    public UiElement? targets;
    public Shell.Layout.HudLayout? layout;

    /// <summary>Each step's title and what it says, read in the language of the moment; the last one's button says "Got it".</summary>
    public static readonly (Func<string> Title, Func<string> Body)[] Steps =
    [
        (Texts.Of("HowTo.Take.Title"), Texts.Of("HowTo.Take.Body")),
        (Texts.Of("HowTo.Merge.Title"), Texts.Of("HowTo.Merge.Body")),
        (Texts.Of("HowTo.Targets.Title"), static () => Texts.Current.CountInWords("HowTo.Targets.Body", GameRules.TraySlots)),
    ];

    /// <summary>Which step of how many, for each step.</summary>
    private static readonly Func<string>[] s_stepOf = StepOf();

    private static Func<string>[] StepOf()
    {
        var all = new Func<string>[Steps.Length];
        for (var i = 0; i < all.Length; i++)
        {
            var n = i + 1;
            all[i] = () => Texts.Format("HowTo.Step", n, Steps.Length);
        }
        return all;
    }

    public HowToPlayStep Step { get; private set; }

    private PlatformManager? _platform;
    private NextTake? _next;
    private Item? _pointed;
    private double _lookAt;

    private SaveStore Saves => Host.Services.Get<SaveStore>();

    /// <summary>Whether starting this level teaches first: a first play of level 1, in a run that teaches.</summary>
    public bool DueOnStart =>
        Host.Services.TryGet<HowToPlayOptions>() is { OnFirstPlay: true }
        && gameManager is { levelNo: 1, IsSpecialStage: false }
        && !Saves.GetBool(DoneKey, false);

    /// <summary>
    /// Shows the first step over the board as it stands. Only a level in play can be taught on (the settings offer it
    /// during play); it costs nothing, and the clock stands still until the last step is done.
    /// </summary>
    public bool Begin()
    {
        if (gameManager is not { HasStarted: true, isWin: false, isRetry: false }) return false;
        GameObject.SetActive(true);
        Go(HowToPlayStep.Take);
        Host.Log.Info("How to play: shown");
        return true;
    }

    /// <summary>"Skip", on the steps before the last (whose one button ends it as well).</summary>
    public void Skip() => Finish("skipped");

    /// <summary>The last step's "Got it": the clock starts.</summary>
    public void Done() => Finish("done");

    private void Finish(string how)
    {
        if (Step == HowToPlayStep.None) return;
        Host.Log.Info("How to play: " + how + " at step " + (int)Step);
        Step = HowToPlayStep.None;
        Saves.SetBool(DoneKey, true);
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _next ??= new NextTake(Host);
        _platform = PlatformManager.Instance;
        if (_platform is null) return;
        _platform.Inserted += Taken;
        _platform.Merged += Merged;
    }

    protected override void OnDisable()
    {
        if (_platform is not null)
        {
            _platform.Inserted -= Taken;
            _platform.Merged -= Merged;
        }
        _platform = null;
        _pointed = null;
        mark?.Hide();
        // The board takes back the room the card kept.
        _placed = default;
        layout?.boardCamera?.Refit();
    }

    private void Taken(PlatformManager platform)
    {
        _pointed = null;
        if (Step == HowToPlayStep.Take) Go(HowToPlayStep.Merge);
    }

    private void Merged(int kind, int collected)
    {
        if (Step == HowToPlayStep.Merge) Go(HowToPlayStep.Targets);
    }

    private void Go(HowToPlayStep step)
    {
        Step = step;
        _pointed = null;
        var (heading, text) = Steps[(int)step - 1];
        title?.Show(heading);
        body?.Show(text);
        stepText?.Show(s_stepOf[(int)step - 1]);
        var last = step == HowToPlayStep.Targets;
        skip?.GameObject.SetActive(!last);
        done?.GameObject.SetActive(last);
    }

    protected override void LateUpdate()
    {
        // A level that ends meanwhile has been played: the teaching has done its work.
        if (gameManager is { isWin: true } or { isRetry: true })
        {
            Finish("ended with the level");
            return;
        }
        PlaceCard();
        if (mark is null) return;
        if (Step == HowToPlayStep.Targets) PointAtTargets();
        else PointAtItem();
    }

    /// <summary>
    /// The ring round the item to take: on the second step one more of the kind the tray holds most of, so the merge
    /// comes; else the item the autoplayer would take next. Looked for again after every take and now and then, at a
    /// point where a tap takes it (a part of it that shows, when others lie over its middle).
    /// </summary>
    private void PointAtItem()
    {
        var now = Host.Time.UnscaledTime;
        if (Host.MainCamera is not { } camera)
        {
            mark!.Hide();
            return;
        }
        int w = Host.ScreenWidth, h = Host.ScreenHeight;
        if (_pointed is not { IsAlive: true, IsOnBoard: true, IsMerging: false } || now >= _lookAt)
        {
            var seen = (Step == HowToPlayStep.Merge ? OneMoreOfTheTray() : null) ?? _next?.Look(ItemRadius);
            _pointed = seen?.Item;
            if (seen is { } s) _tapOffset = s.Point - camera.WorldToScreenPoint(s.Item.Transform.Position, w, h);
            _lookAt = now + LookEvery;
        }
        if (_pointed is null)
        {
            mark!.Hide();
            return;
        }
        var at = _pointed.Transform.Position;
        var centre = camera.WorldToScreenPoint(at, w, h);
        var edge = camera.WorldToScreenPoint(at + new Vector3(ItemRadius, 0f, 0f), w, h);
        mark!.PointAt(centre + _tapOffset, MathF.Max(8f, Vector2.Distance(centre, edge)), MarkSide.Above);
    }

    private Vector2 _tapOffset;

    /// <summary>An item of the kind the tray holds most of (the leftmost such), where it can be tapped; null when none can.</summary>
    private SeenItem? OneMoreOfTheTray()
    {
        if (_platform is null || _next is null) return null;
        var items = _platform.items;
        var best = -1;
        var most = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var count = 0;
            for (var j = 0; j < items.Count; j++)
                if (items[j].id == items[i].id) count++;
            if (count > most)
            {
                most = count;
                best = items[i].id;
            }
        }
        return best < 0 ? null : _next.LookFor(best, ItemRadius);
    }

    /// <summary>The last step rings the clock and the targets together.</summary>
    private void PointAtTargets()
    {
        if (clock is null || targets is null) return;
        var a = clock.ScreenRect;
        var b = targets.ScreenRect;
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        var rect = new RectF(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
        mark!.Surround(rect, Landscape ? MarkSide.Right : MarkSide.Below);
    }

    private bool Landscape => layout is { IsLandscape: true };

    /// <summary>
    /// The card takes the power-up bar's place across the bottom (to the window's foot, above the banner), or, where
    /// the bars stand beside the board, the column under the top bar. Where its words need more room than that (a
    /// larger interface size), it grows up from the bottom, or, when the column is too short, lies across the foot
    /// between the columns; the board camera keeps clear of it either way, so it is never over the board or the tray.
    /// </summary>
    private void PlaceCard()
    {
        if (card is null || topBar is null || bottomBar is null) return;
        var scale = CanvasScale;
        if (scale <= 0f) return;
        var zoom = _canvas is { Zoom: > 0f } c ? c.Zoom : 1f;
        var reserve = Shell.Panels.BannerStrip.Reserve(Ads.ADMob.Instance is { IsBannerWanted: true }) / zoom;
        var height = Host.ScreenHeight / scale;
        float x, y, width, tall;
        bool column;
        if (Landscape)
        {
            var top = topBar.ScreenRect;
            x = top.X / scale;
            width = top.Width / scale;
            var below = height - (top.Y + top.Height) / scale - Margin;
            var room = below - reserve - Margin;
            var need = Needed(true, width);
            if (need <= room)
            {
                column = true;
                tall = MathF.Max(need, MathF.Min(CardTall, room));
                y = below - tall;
            }
            else
            {
                // No room under the top bar: across the foot, between the columns.
                var right = bottomBar.ScreenRect.X / scale - Margin;
                x = (top.X + top.Width) / scale + Margin;
                width = MathF.Max(1f, right - x);
                column = Column(width);
                y = reserve + Margin;
                tall = MathF.Min(Needed(column, width), MostShare * height - y);
            }
        }
        else
        {
            var bar = bottomBar.ScreenRect;
            x = bar.X / scale;
            width = bar.Width / scale;
            var barTop = height - bar.Y / scale;
            y = reserve + Margin;
            column = Column(width);
            tall = MathF.Max(barTop - y, bar.Height / scale);
            tall = MathF.Max(tall, MathF.Min(Needed(column, width), MostShare * height - y));
        }
        if (_placed != (x, y, width, tall, column))
        {
            _placed = (x, y, width, tall, column);
            card.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, tall), Vector2.Zero);
            ArrangeCard(column, tall);
            // The board keeps clear of the card's new edge.
            layout?.boardCamera?.Refit();
        }
    }

    private (float X, float Y, float Width, float Tall, bool Column) _placed;

    public const float Margin = 18f;
    /// <summary>The card's least height in the column beside the board, canvas units.</summary>
    public const float CardTall = 500f;
    /// <summary>The most of the window's height a card grown for its words reaches up to, from the bottom edge.</summary>
    public const float MostShare = 0.45f;
    private const float Inset = 34f;
    private static readonly Vector2 ButtonSize = new(250f, 110f);

    /// <summary>Whether a card <paramref name="width"/> wide sets its buttons under the words: when beside them the title would not fit, or the words would take more than three lines.</summary>
    private bool Column(float width)
    {
        Measure(width);
        return _measured.WideTitle > width - 2f * Inset - ButtonSize.X - Inset || _measured.WideLines > WideLines;
    }

    private const int WideLines = 3;

    /// <summary>The card's height for all of its words, the buttons beside them or under them.</summary>
    private float Needed(bool column, float width)
    {
        if (body is null) return 0f;
        Measure(width);
        var lines = column ? _measured.ColumnLines : _measured.WideLines;
        var words = WordsTop + lines * body.FontSize * UiText.LineSpacing + 4f;
        return column ? words + Inset + ButtonSize.Y + Inset : MathF.Max(words + Inset, Inset + StepHeight + 12f + ButtonSize.Y + Inset);
    }

    private static float WordsTop => Inset + TitleHeight + 12f;

    private (string? Title, string? Body, float Width, float WideTitle, int WideLines, int ColumnLines) _measured;

    /// <summary>How the words lie on a card <paramref name="width"/> wide, measured again only when they or the width change.</summary>
    private void Measure(float width)
    {
        if (title is null || body is null) return;
        var m = _measured;
        if (ReferenceEquals(m.Title, title.Text) && ReferenceEquals(m.Body, body.Text) && m.Width == width) return;
        var measurer = Host.Ui.Measurer;
        var wide = WrapLines(body, width - 2f * Inset - ButtonSize.X - Inset, measurer);
        var narrow = WrapLines(body, width - 2f * Inset, measurer);
        _measured = (title.Text, body.Text, width, measurer.Measure(title.Text, title.FontSize, title.Bold).X, wide, narrow);
    }

    private static int WrapLines(UiText text, float width, ITextMeasurer measurer)
    {
        var wrapped = UiText.WrapLines(text.Text, text.FontSize, MathF.Max(1f, width), measurer, text.Bold);
        var lines = 1;
        foreach (var ch in wrapped)
            if (ch == '\n') lines++;
        return lines;
    }

    /// <summary>
    /// Across the bottom the buttons stand at the right of the words; in a column, under them. The words hang from
    /// under the title, as many lines as the card has room for.
    /// </summary>
    private void ArrangeCard(bool column, float tall)
    {
        if (title is null || body is null || stepText is null) return;
        var right = column ? Inset : Inset + ButtonSize.X + Inset;
        var bottom = column ? Inset + ButtonSize.Y + Inset : Inset;
        var top = WordsTop;
        title.AnchorMin = new Vector2(0f, 1f);
        title.AnchorMax = new Vector2(1f, 1f);
        title.Pivot = new Vector2(0.5f, 1f);
        title.AnchoredPosition = new Vector2((Inset - right) / 2f, -Inset);
        title.SizeDelta = new Vector2(-(Inset + right), TitleHeight);
        body.AnchorMin = new Vector2(0f, 1f);
        body.AnchorMax = new Vector2(1f, 1f);
        body.Pivot = new Vector2(0.5f, 1f);
        body.AnchoredPosition = new Vector2((Inset - right) / 2f, -top);
        body.SizeDelta = new Vector2(-(Inset + right), MathF.Max(body.FontSize * UiText.LineSpacing, tall - top - bottom));
        var corner = new Vector2(1f, 0f);
        skip?.Place(corner, new Vector2(-Inset, Inset), ButtonSize, corner);
        done?.Place(corner, new Vector2(-Inset, Inset), ButtonSize, corner);
        // Which step of how many: beside the buttons in a column, over them across the bottom.
        stepText.Align = column ? TextAlign.Left : TextAlign.Right;
        if (column) stepText.Place(Vector2.Zero, new Vector2(Inset, Inset + (ButtonSize.Y - StepHeight) / 2f), new Vector2(ButtonSize.X - Inset, StepHeight), Vector2.Zero);
        else stepText.Place(Vector2.One, new Vector2(-Inset, -Inset), new Vector2(ButtonSize.X, StepHeight), Vector2.One);
    }

    private const float TitleHeight = 66f;
    private const float StepHeight = 56f;

    private Engine.UI.Canvas? _canvas;

    private float CanvasScale
    {
        get
        {
            for (var t = Transform.Parent; t is not null && _canvas is null; t = t.Parent) _canvas = t.GameObject.GetComponent<Engine.UI.Canvas>();
            return _canvas?.ScaleFactor(Host.ScreenWidth, Host.ScreenHeight) ?? 0f;
        }
    }
}
