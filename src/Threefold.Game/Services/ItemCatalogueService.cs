using Threefold.Engine.Audio;
using Threefold.Engine.Hosting;
using Threefold.Engine.Physics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Game.Board;
using Threefold.Game.Content;
using Threefold.Game.Gallery;

namespace Threefold.Game.Services;

/// <summary>
/// The kinds of item: catalogue data and one template object per kind for the host.
/// Templates live outside scenes, so they are made once per host and cloned by every level. A kind's meshes and
/// collider are made the first time a level creates one of its items, and its icon begun then for the scene's
/// <see cref="ImageManager"/>; <see cref="BuildRestInBackground"/> makes the other kinds' models on a worker meanwhile.
/// </summary>
public sealed class ItemCatalogueService
{
    public const int IconSize = 128;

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

    public Color ColorOf(int id) => id >= 0 && id < Kinds.Count ? Kinds[id].BaseColor : Color.White;

    public IReadOnlyList<GameObject> Templates => _templates ??= BuildTemplates();

    /// <summary>Makes the kind's model now and begins the scene's icon of it; called when an item of it is created.</summary>
    public static void Prepare(ItemKind kind)
    {
        _ = kind.Model;
        ImageManager.Instance?.PrepareItemIcon(kind.Id);
    }

    /// <summary>
    /// Makes every kind's model on one low-priority worker thread, once per process, so later levels find theirs
    /// ready without taking the cores the first frames need.
    /// </summary>
    public static void BuildRestInBackground()
    {
        if (Interlocked.Exchange(ref s_restStarted, 1) == 1) return;
        var worker = new Thread(() =>
        {
            foreach (var kind in ItemCatalogue.Shared)
                _ = kind.Model;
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
/// Puts a kind's board mesh and collider on each item copied from its template, making them (and beginning the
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

/// <summary>After the level's first frame, starts the background pass over the rest of the catalogue.</summary>
public sealed class CatalogueFrame : Component
{
    protected override void LateUpdate() => ItemCatalogueService.BuildRestInBackground();
}
