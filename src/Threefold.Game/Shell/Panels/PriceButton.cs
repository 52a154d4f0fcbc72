using System.Numerics;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Game.Content;
using Threefold.Game.Economy;

namespace Threefold.Game.Shell.Panels;

/// <summary>A button that shows a coin price: the button, its price label and the face it has when the balance covers the price.</summary>
public sealed record PriceButtonParts(UiButton Button, UiText Price, Color Face)
{
    /// <summary>A muted face, for a price the balance does not cover.</summary>
    public static readonly Color MutedFace = new(0.72f, 0.70f, 0.74f);

    /// <summary>The coin beside the price, when the builder drew one.</summary>
    public UiImage? Coin { get; init; }

    /// <summary>Its own face and a white price when affordable; a muted face and the price in red when not. It stays pressable either way.</summary>
    public void ShowAffordable(bool affordable)
    {
        Button.Color = affordable ? Face : MutedFace;
        Price.Color = affordable ? UIManager.Affordable : UIManager.TooDear;
    }

    /// <summary>A button with a coin and a price on it, the coin at its left edge.</summary>
    public static PriceButtonParts Build(GameObject parent, string name, int price, Action? onClick, float fontSize, float coinSize, Color? face = null)
    {
        var color = face ?? UiKit.Accent;
        var button = UiKit.Button(parent, name, NumberText.Figures(price), onClick, out var label, fontSize: fontSize);
        button.Color = color;
        label.Stretch(coinSize + 26f, 8, 16, 8);
        var coin = UiKit.Icon(button.GameObject, "Coin", UiIcons.Coin);
        coin.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(coinSize, coinSize), new Vector2(0f, 0.5f));
        return new PriceButtonParts(button, label, color) { Coin = coin };
    }
}
