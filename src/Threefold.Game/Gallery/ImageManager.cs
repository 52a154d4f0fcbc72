using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;

namespace Threefold.Game.Gallery;

/// <summary>The level illustrations and the icons of the item kinds.</summary>
public sealed class ImageManager : Component
{
    public static ImageManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<ImageManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    public List<Sprite> illustList = new();
    /// <summary>Icon of each item kind, indexed by kind id.</summary>
    public List<Sprite> itemSprite = new();
    public List<Sprite> getSprites = new();

    protected override void Awake() => Instance = this;

    public Sprite? ItemIcon(int id) => id >= 0 && id < itemSprite.Count ? itemSprite[id] : null;
}
