using System.Collections;
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Ads;
using Threefold.Game.Text;

namespace Threefold.Game.Shell;

/// <summary>
/// The loading overlay: it fades in over the first scene, loads "Game" in the background while its bar shows how
/// far the scene's preparation has got, lets the scene in a second after that reached 90 % (and once the app-open ad
/// has loaded, or 5 s on), then fades out. It lives for the whole run, hidden between loads; a second one removes
/// itself. All its timing is real time, so a paused game does not stall it.
/// </summary>
public sealed class LoadingSceneController : Component
{
    /// <summary>The overlay's template among the resources.</summary>
    public const string ResourceName = "LoadingUI_Prefab";
    /// <summary>Seconds the last tenth of the bar takes to fill once the scene is ready.</summary>
    public const float FinishSeconds = 1f;
    /// <summary>Seconds after 90 % past which the scene comes in without an app-open ad.</summary>
    public const float MaxWaitSeconds = 5f;
    /// <summary>A fade runs three units of alpha a second: a third of a second.</summary>
    public const float FadeRate = 3f;
    /// <summary>Drawn over everything, house ads included.</summary>
    public const int SortOrder = 10;

    public CanvasGroup? canvasGroup;
    public UiImage? progressBar;
    public string loadSceneName = "";
    /// <summary>The status line under the bar (what is being made); null shows none.</summary>
    public UiText? statusText;

    private float _fadeTimer;
    private GamePreparation? _preparation;
    private string _shownStatus = "";

    /// <summary>
    /// The one overlay of the run: the one known, or else one found among the loaded objects, or else a new one made
    /// from the resource.
    /// </summary>
    public static LoadingSceneController Instance
    {
        get
        {
            var instances = EngineHost.Current.Instances;
            if (instances.Get<LoadingSceneController>() is { IsAlive: true } known) return known;
            var found = FindLoaded() ?? Create();
            instances.Set(found);
            return found;
        }
    }

    /// <summary>The overlay if one exists, without making one.</summary>
    public static LoadingSceneController? Existing => EngineHost.CurrentOrNull?.Instances.Get<LoadingSceneController>() is { IsAlive: true } c ? c : null;

    /// <summary>Whether the overlay is on screen (shown, fading in or out).</summary>
    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill => progressBar?.FillAmount ?? 0f;

    /// <summary>The overlay's opacity, 0 to 1.</summary>
    public float Alpha => canvasGroup?.Alpha ?? 0f;

    public static LoadingSceneController Create()
    {
        var host = EngineHost.Current;
        var template = host.Resources.Load(ResourceName) ?? throw new InvalidOperationException($"the resource {ResourceName} is missing");
        var copy = host.Instantiate(template);
        return copy.GetComponent<LoadingSceneController>() ?? throw new InvalidOperationException($"{ResourceName} has no {nameof(LoadingSceneController)}");
    }

    private static LoadingSceneController? FindLoaded()
    {
        var objects = EngineHost.Current.Objects;
        for (var i = 0; i < objects.Count; i++)
            if (!objects[i].IsDestroyed && objects[i].GetComponent<LoadingSceneController>() is { IsAlive: true } c) return c;
        return null;
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Host.Destroy(GameObject, immediate: true);
            return;
        }
        Host.DontDestroyOnLoad(GameObject);
        if (progressBar is null)
        {
            var parts = LoadingOverlay.Build(GameObject);
            canvasGroup = parts.Group;
            progressBar = parts.Bar;
            statusText = parts.Status;
        }
        GameObject.SetActive(false);
    }

    /// <summary>Shows the overlay and loads <paramref name="sceneName"/> behind it.</summary>
    public void LoadScene(string sceneName)
    {
        GameObject.SetActive(true);
        Host.Scenes.SceneLoaded += OnSceneLoaded;
        loadSceneName = sceneName;
        _preparation = Host.Services.TryGet<GamePreparation>();
        // From here on the overlay is what the window shows: nothing stale, nothing half built.
        Host.ReadyToShow = true;
        StartCoroutine(BeginPreparation());
        StartCoroutine(LoadSceneProcess());
    }

    /// <summary>The level's preparation starts in the frame after the window's first: its workers would slow that one.</summary>
    private IEnumerator BeginPreparation()
    {
        yield return null;
        _preparation?.Begin();
    }

    public IEnumerator LoadSceneProcess()
    {
        SetFill(0f);
        yield return Fade(true);
        var load = Host.Scenes.LoadSceneAsync(loadSceneName);
        load.AllowSceneActivation = false;
        var timer = 0f;
        var maxTime = MaxWaitSeconds;
        while (!load.IsDone)
        {
            ShowStatus();
            if (load.Progress < 0.9f)
            {
                SetFill(load.Progress);
            }
            else
            {
                timer += (float)Host.Time.UnscaledDeltaTime;
                var t = Math.Clamp(timer, 0f, 1f);
                SetFill(0.9f + 0.1f * t);
                // The activation is allowed before waiting for the load to finish: a load held back never finishes.
                if (t >= 1f && (AppOpenAdReady || timer > maxTime))
                {
                    load.AllowSceneActivation = true;
                    yield break;
                }
            }
            yield return null;
        }
    }

    /// <summary>The app-open ad has loaded, or this run has no ads and so none to wait for.</summary>
    private static bool AppOpenAdReady => ADMob.Instance is not { } ads || ads.isOpenADLoaded || !ads.ExpectsAppOpenAd;

    public void OnSceneLoaded(ActiveScene scene)
    {
        if (scene.Name != loadSceneName) return;
        StartCoroutine(Fade(false));
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    public IEnumerator Fade(bool isFadeIn)
    {
        _fadeTimer = 0f;
        if (isFadeIn) SetAlpha(0f);
        yield return null;
        while (true)
        {
            _fadeTimer += FadeRate * (float)Host.Time.UnscaledDeltaTime;
            var a = Math.Clamp(_fadeTimer, 0f, 1f);
            SetAlpha(isFadeIn ? a : 1f - a);
            if (_fadeTimer > 1f)
            {
                if (!isFadeIn) GameObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    protected override void OnDestroy() => Host.Scenes.SceneLoaded -= OnSceneLoaded;

    private void SetFill(float fill)
    {
        if (progressBar is not null) progressBar.FillAmount = fill;
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }

    // A new line only when what is being made changes, not every frame.
    private void ShowStatus()
    {
        if (statusText is null || _preparation is null) return;
        var status = _preparation.Status;
        if (ReferenceEquals(status, _shownStatus)) return;
        _shownStatus = status;
        statusText.Text = status;
    }
}

public sealed record LoadingOverlayParts(GameObject Root, CanvasGroup Group, UiImage Background, UiImage Track, UiImage Bar, UiText Title, UiText Status);

/// <summary>
/// The overlay's look: the game's name over three tiles, the bar and a line saying what is being made. Only
/// rectangles and text, so the window's first frame costs almost nothing to draw.
/// </summary>
public static class LoadingOverlay
{
    public static readonly Color Background = new(0.99f, 0.95f, 0.90f);

    /// <summary>The overlay's template: a canvas that builds its look when it is first copied.</summary>
    public static GameObject Template(EngineHost host)
    {
        var t = host.CreateTemplate(LoadingSceneController.ResourceName);
        t.AddComponent<LoadingSceneController>();
        return t;
    }

    public static LoadingOverlayParts Build(GameObject root)
    {
        var canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.SortOrder = LoadingSceneController.SortOrder;
        canvas.MatchWidthOrHeight = Layout.CanvasScalerAdjuster.MatchFor(root.Host.ScreenWidth, root.Host.ScreenHeight);
        if (root.GetComponent<Layout.CanvasScalerAdjuster>() is null) root.AddComponent<Layout.CanvasScalerAdjuster>().canvasScaler = canvas;
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        var centre = new Vector2(0.5f, 0.5f);
        var background = UiKit.Panel(root, "LoadingBackground", Background, 0f, 0f);
        background.Stretch();
        var tiles = new[] { UiKit.Accent, UiKit.Secondary, UiKit.Good };
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = UiKit.Panel(background.GameObject, "Tile" + i, tiles[i], 34f, 12f);
            tile.Place(centre, new Vector2((i - 1) * 170f, 250f), new Vector2(140, 140));
            tile.RaycastTarget = false;
        }
        var title = UiKit.Text(background.GameObject, "Title", Texts.Of("Brand"), 120f);
        title.Place(centre, new Vector2(0, 40f), new Vector2(900, 150));
        var track = UiKit.Panel(background.GameObject, "Track", new Color(0.90f, 0.86f, 0.82f), 26f, 0f);
        track.Place(centre, new Vector2(0, -140f), new Vector2(720, 52));
        track.RaycastTarget = false;
        var bar = UiKit.Panel(track.GameObject, "Bar", UiKit.Accent, 22f, 0f);
        bar.Stretch(4, 4, 4, 4);
        bar.RaycastTarget = false;
        bar.FillAmount = 0f;
        var status = UiKit.Text(background.GameObject, "Status", "", 42f, UiKit.InkSoft, bold: false);
        status.Place(centre, new Vector2(0, -230f), new Vector2(900, 70));
        return new LoadingOverlayParts(root, group, background, track, bar, title, status);
    }
}
