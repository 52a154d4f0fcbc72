using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Play;

namespace Threefold.Game.Gallery;

/// <summary>
/// The level illustrations and the icons of the item kinds: puts the current level's illustration under the board
/// and on the win card, the next level's on the special-stage offer, and tells the gallery which ones are earned.
/// </summary>
public sealed class ImageManager : Component
{
    public static ImageManager? Instance
    {
        get => Engine.Hosting.EngineHost.Current.Instances.Get<ImageManager>();
        private set => Engine.Hosting.EngineHost.Current.Instances.Set(value);
    }

    /// <summary>The illustrations; entry i belongs to level i + 1. N is its count.</summary>
    public List<Illustration> illustList = new();
    /// <summary>The icons of the item kinds, indexed by kind id, drawn as this scene first needs them.</summary>
    public KindIconCache? itemIcons;
    /// <summary>The one list every <see cref="GetStageImages"/> call refills and returns.</summary>
    public List<Illustration> getSprites = new();
    /// <summary>The illustration lying under the items.</summary>
    public PictureRenderer? illustBG;
    public UiImage? victoryImage;
    public UiImage? specialImage;

    protected override void Awake() => Instance = this;

    protected override void Start() => SetIllustBG();

    /// <summary>The kind's icon, drawn by the time it is returned; null for an unknown kind.</summary>
    public Sprite? ItemIcon(int id) => itemIcons?.Get(id);

    /// <summary>Begins drawing the kind's icon on a worker, so that asking for it later does not wait as long.</summary>
    public void PrepareItemIcon(int id) => itemIcons?.Start(id);

    /// <summary>How many kinds have icons.</summary>
    public int ItemIconCount => itemIcons?.Count ?? 0;

    /// <summary>The entry level <paramref name="level"/> shows: levels past the last illustration start the list again.</summary>
    public static int IllustrationIndex(int level, int count) => ((level - 1) % count + count) % count;

    /// <summary>The level whose picture this scene shows (the day has a picture of its own).</summary>
    private int Level => GameManager.Instance?.PictureLevel ?? 1;

    /// <summary>The level reached: the gallery lists what lies before it, whatever this scene replays.</summary>
    private int Reached => GameManager.Instance?.ReachedLevel ?? 1;

    public void SetIllustBG()
    {
        if (illustList.Count == 0) return;
        var pictures = illustList[IllustrationIndex(Level, illustList.Count)].Pictures();
        if (victoryImage is not null) victoryImage.Sprite = pictures.Card;
        if (illustBG is not null)
        {
            illustBG.Sprite = pictures.Backdrop;
            var size = illustBG.Transform.LocalScale;
            illustBG.Uv = PictureRenderer.Cover(pictures.Backdrop.Height / (float)pictures.Backdrop.Width, size.Z / size.X);
        }
        // Only the offer panel shows the next level's picture; without one there is nothing to decode.
        if (specialImage is not null) specialImage.Sprite = illustList[IllustrationIndex(Level + 1, illustList.Count)].Card;
        // The next level shows the one after as its offer: drawn ahead first, so that level finds it painted.
        Host.Services.TryGet<IllustrationLibrary>()?.Prefer(IllustrationIndex(Level + 2, illustList.Count));
    }

    /// <summary>The illustration of level <paramref name="i"/>.</summary>
    public Illustration? GetStageImage(int i) => illustList.Count == 0 ? null : illustList[IllustrationIndex(i, illustList.Count)];

    /// <summary>
    /// The illustrations of the levels already passed, in order, in <see cref="getSprites"/> itself: the next call
    /// refills the same list.
    /// </summary>
    public List<Illustration> GetStageImages()
    {
        getSprites.Clear();
        // Every passed level's picture, the last one's too once the player is past it.
        var passed = Math.Min(Reached - 1, illustList.Count);
        for (var i = 0; i < passed; i++) getSprites.Add(illustList[i]);
        return getSprites;
    }

    public int GetMaxStageLevel() => illustList.Count;

    /// <summary>The illustration of special stage level <paramref name="index"/>: entry index − 1, not wrapped; none outside the list.</summary>
    public Illustration? GetSpecialSprite(int index) => index >= 1 && index <= illustList.Count ? illustList[index - 1] : null;
}
