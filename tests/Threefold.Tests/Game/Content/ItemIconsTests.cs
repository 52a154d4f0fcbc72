/*
 * Renders item icons and checks their pixels, mostly through alpha, the fourth byte of each RGBA
 * group. One test measures the box round the pixels that are not fully clear to judge margin,
 * size, centring and soft edges; the other checks that RenderAll returns what Render gives for
 * each kind, in the same order.
 */
using Threefold.Game.Content;
using Xunit;

namespace Threefold.Tests.Game.Content;

public sealed class ItemIconsTests
{
    [Fact]
    public void An_icon_fills_its_square_on_a_transparent_background_with_soft_edges()
    {
        const int size = 64;
        foreach (var kind in ItemCatalogue.Shared.Take(ItemCatalogue.ShapeCount))
        {
            var icon = ItemIcons.Render(kind, size);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // The limits start inverted, so the first covered pixel sets all four; an empty
            // picture leaves maxX at -1 and fails the span check.
            int minX = size, maxX = -1, minY = size, maxY = -1, partial = 0;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    byte a = icon.Rgba[(y * size + x) * 4 + 3];
                    if (a == 0) continue;
                    if (a < 255) partial++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
            Assert.True(minX > 0 && minY > 0 && maxX < size - 1 && maxY < size - 1, $"{kind.Name} touches the icon's border");
            // Both ends count, hence + 1: columns 6 to 57 span 52, just over the 51.2 required,
            // and 6 + 57 - 63 = 0 is dead centre.
            int span = Math.Max(maxX - minX, maxY - minY) + 1;
            Assert.True(span >= size * 0.8f, $"{kind.Name} spans only {span} of {size} pixels");
            // Centred within a pixel or two.
            Assert.InRange(minX + maxX - (size - 1), -3, 3);
            Assert.InRange(minY + maxY - (size - 1), -3, 3);
            Assert.True(partial > span / 2, $"{kind.Name} has hard edges ({partial} partly covered pixels)");
        }
    }

    [Fact]
    public void Rendering_all_at_once_gives_the_same_pictures_as_one_by_one()
    {
        var kinds = ItemCatalogue.Shared.Take(12).ToList();
        var icons = ItemIcons.RenderAll(kinds, 48);
        Assert.Equal(kinds.Count, icons.Count);
        for (int i = 0; i < kinds.Count; i++)
        {
            Assert.Equal(kinds[i].Name, icons[i].Name);
            Assert.Equal(ItemIcons.Render(kinds[i], 48).Rgba, icons[i].Rgba);
        }
    }
}
