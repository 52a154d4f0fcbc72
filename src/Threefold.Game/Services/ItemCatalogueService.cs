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
/// Templates live outside scenes, so they are made once per host and cloned by every level.
/// </summary>
public sealed class ItemCatalogueService
{
    public const int IconSize = 128;

    private static readonly Lazy<IReadOnlyList<Sprite>> s_icons = new(() => ItemIcons.RenderAll(ItemCatalogue.Shared, IconSize));

    private readonly EngineHost _host;
    private readonly AudioClip? _tap;
    private List<GameObject>? _templates;

    public ItemCatalogueService(EngineHost host, AudioClip? tap)
    {
        _host = host;
        _tap = tap;
    }

    public IReadOnlyList<ItemKind> Kinds => ItemCatalogue.Shared;

    /// <summary>The icon of each kind, indexed by kind id; rendered once per process.</summary>
    public static IReadOnlyList<Sprite> Icons => s_icons.Value;

    public Color ColorOf(int id) => id >= 0 && id < Kinds.Count ? Kinds[id].BaseColor : Color.White;

    public IReadOnlyList<GameObject> Templates => _templates ??= BuildTemplates();

    private List<GameObject> BuildTemplates()
    {
        var list = new List<GameObject>(Kinds.Count);
        foreach (var kind in Kinds)
        {
            var t = _host.CreateTemplate(kind.Name);
            var item = t.AddComponent<Item>();
            item.id = kind.Id;
            item.platformScale = kind.PlatformScale;
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = kind.Mesh;
            r.ContactShadow = true;
            var body = t.AddComponent<PhysicsBody>();
            body.Shape = kind.Collider;
            body.Mass = kind.Mass;
            t.AddComponent<ItemRest>().face = kind.Rest;
            var click = t.AddComponent<AudioSource>();
            click.Clip = _tap;
            list.Add(t);
        }
        return list;
    }
}
