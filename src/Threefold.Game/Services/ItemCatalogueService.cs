using Threefold.Engine.Audio;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Game.Board;
using Threefold.Game.Content;

namespace Threefold.Game.Services;

/// <summary>
/// The kinds of item: catalogue data, their icons, and one template object per kind for the host.
/// Templates live outside scenes, so they are made once per host and cloned by every level. A kind's meshes,
/// collider and icon are made the first time a level creates one of its items; <see cref="BuildRestInBackground"/>
/// makes the others on a worker thread meanwhile.
/// </summary>
public sealed class ItemCatalogueService
{
    public const int IconSize = 128;

    private static readonly Lazy<KindIcons> s_icons = new(() => new KindIcons(ItemCatalogue.Shared, IconSize), LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_restStarted;

    private readonly EngineHost _host;
    private readonly Func<AudioClip?> _tap;
    private List<GameObject>? _templates;

    /// <param name="tap">The click every item carries, asked for when the first templates are made.</param>
    public ItemCatalogueService(EngineHost host, Func<AudioClip?> tap)
    {
        _host = host;
        _tap = tap;
    }

    public IReadOnlyList<ItemKind> Kinds => ItemCatalogue.Shared;

    /// <summary>
    /// The icon of each kind, indexed by kind id; one picture per process. A kind's icon is blank until its first
    /// item is created (or the background pass reaches it), and finished before the frame that item first shows in.
    /// </summary>
    public static IReadOnlyList<Sprite> Icons => s_icons.Value.Sprites;

    public Color ColorOf(int id) => id >= 0 && id < Kinds.Count ? Kinds[id].BaseColor : Color.White;

    public IReadOnlyList<GameObject> Templates => _templates ??= BuildTemplates();

    /// <summary>Makes the kind's model now and starts its icon; called when its first item is created.</summary>
    public static void Prepare(ItemKind kind)
    {
        _ = kind.Model;
        s_icons.Value.Start(kind.Id);
    }

    /// <summary>Waits for the icons started so far; the level calls it before a frame that may show them.</summary>
    public static void FinishStartedIcons()
    {
        if (s_icons.IsValueCreated) s_icons.Value.FinishStarted();
    }

    /// <summary>
    /// Makes every kind's model and icon on one low-priority worker thread, once per process, so later levels find
    /// theirs ready without taking the cores the first frames need.
    /// </summary>
    public static void BuildRestInBackground()
    {
        if (Interlocked.Exchange(ref s_restStarted, 1) == 1) return;
        var icons = s_icons.Value;
        var worker = new Thread(() =>
        {
            foreach (var kind in ItemCatalogue.Shared)
            {
                _ = kind.Model;
                icons.RenderHere(kind.Id);
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "catalogue" };
        worker.Start();
    }

    private List<GameObject> BuildTemplates()
    {
        var tap = _tap();
        var list = new List<GameObject>(Kinds.Count);
        foreach (var kind in Kinds)
        {
            var t = _host.CreateTemplate(kind.Name);
            var item = t.AddComponent<Item>();
            item.id = kind.Id;
            item.platformScale = BoardLayout.PlatformScale(kind);
            var r = t.AddComponent<MeshRenderer>();
            r.ContactShadow = true;
            var body = t.AddComponent<PhysicsBody>();
            body.Mass = kind.Mass;
            t.AddComponent<ItemRest>().face = kind.Rest;
            t.AddComponent<ItemDetail>();
            var click = t.AddComponent<AudioSource>();
            click.Clip = tap;
            // Last, so that its copy finds the copied renderer and body when it fills them in.
            t.AddComponent<KindModel>().Kind = kind;
            list.Add(t);
        }
        return list;
    }
}

/// <summary>
/// Puts a kind's board mesh and collider on each item copied from its template, making them (and starting the
/// kind's icon) the first time: the catalogue only builds what levels use.
/// </summary>
public sealed class KindModel : Component
{
    public ItemKind? Kind;

    protected override void OnCloned(Component original)
    {
        if (Kind is null) return;
        ItemCatalogueService.Prepare(Kind);
        if (GameObject.GetComponent<MeshRenderer>() is { } r) r.Mesh = Kind.BoardMesh;
        if (GameObject.GetComponent<PhysicsBody>() is { } b) b.Shape = Kind.Collider;
    }
}

/// <summary>
/// Finishes, before the frame is drawn, the icons of the kinds that came onto the board in it, and after the level's
/// first frame starts the background pass over the rest of the catalogue.
/// </summary>
public sealed class CatalogueFrame : Component
{
    protected override void LateUpdate()
    {
        ItemCatalogueService.FinishStartedIcons();
        ItemCatalogueService.BuildRestInBackground();
    }
}

/// <summary>One sprite per kind, drawn on worker threads when asked for and finished before they are shown.</summary>
internal sealed class KindIcons
{
    private readonly IReadOnlyList<ItemKind> _kinds;
    private readonly int _size;
    private readonly Task?[] _drawing;
    private readonly object _gate = new();
    private readonly List<Task> _awaited = new();

    public KindIcons(IReadOnlyList<ItemKind> kinds, int size)
    {
        _kinds = kinds;
        _size = size;
        _drawing = new Task?[kinds.Count];
        var sprites = new Sprite[kinds.Count];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = new Sprite(kinds[i].Name, size, size, new byte[size * size * 4]);
        Sprites = sprites;
    }

    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>Starts drawing the icon on a worker unless it is drawn or being drawn; either way the next <see cref="FinishStarted"/> waits for it.</summary>
    public void Start(int id)
    {
        lock (_gate)
        {
            var task = _drawing[id] ??= Task.Run(() => Draw(id));
            if (!task.IsCompleted) _awaited.Add(task);
        }
    }

    public void FinishStarted()
    {
        Task[] waiting;
        lock (_gate)
        {
            if (_awaited.Count == 0) return;
            waiting = _awaited.ToArray();
        }
        // Hosts side by side share the icons: each waits for every unfinished one, not only those it started.
        Task.WaitAll(waiting);
        lock (_gate) _awaited.RemoveAll(t => t.IsCompleted);
    }

    /// <summary>Draws the icon on this thread unless it is drawn or being drawn.</summary>
    public void RenderHere(int id)
    {
        TaskCompletionSource done;
        lock (_gate)
        {
            if (_drawing[id] is not null) return;
            done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _drawing[id] = done.Task;
        }
        try
        {
            Draw(id);
        }
        finally
        {
            done.SetResult();
        }
    }

    private void Draw(int id)
    {
        var picture = ItemIcons.Render(_kinds[id], _size);
        var sprite = Sprites[id];
        picture.Rgba.CopyTo(sprite.Rgba, 0);
        sprite.MarkChanged();
    }
}
