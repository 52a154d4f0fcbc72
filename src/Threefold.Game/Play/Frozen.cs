using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;

namespace Threefold.Game.Play;

/// <summary>The frozen overlay: the four frost pictures under its first child, opaque when shown, fading with the freeze.</summary>
public sealed class Frozen : Component
{
    protected override void OnEnable() => SetFrozenTransparency(1f);

    public void SetFrozenTransparency(float _value)
    {
        if (Transform.ChildCount == 0) return;
        var pictures = Transform.GetChild(0);
        for (var i = 0; i < pictures.ChildCount && i < 4; i++)
            if (pictures.GetChild(i).GameObject.GetComponent<UiImage>() is { } image)
                image.Color = new Color(1f, 1f, 1f, _value);
    }

    /// <summary>The opacity the overlay shows now.</summary>
    public float Opacity =>
        Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0
        && Transform.GetChild(0).GetChild(0).GameObject.GetComponent<UiImage>() is { } image ? image.Color.A : 0f;
}
