using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Play;

/// <summary>The frozen overlay: four frost pictures, one per screen corner, opaque when shown, fading with the freeze.</summary>
public sealed class Frozen : Component
{
    public List<UiImage> frost = new();

    protected override void OnEnable() => SetFrozenTransparency(1f);

    public void SetFrozenTransparency(float _value)
    {
        for (var i = 0; i < frost.Count; i++) frost[i].Color = new Color(1f, 1f, 1f, _value);
    }

    /// <summary>The opacity the overlay shows now.</summary>
    public float Opacity => frost.Count > 0 ? frost[0].Color.A : 0f;
}
