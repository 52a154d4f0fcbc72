using Threefold.Game.Content;
using Threefold.Tests.Support;

namespace Threefold.Tests.Window;

/// <summary>All 200 kinds as the window draws them in a tray slot on its tile: each cell stands out from its tile.</summary>
[Collection("Display")]
[Trait("Category", "Display")]
public class TrayTilesWindowTests
{
    [DisplayFact]
    public void Every_kind_drawn_in_the_tray_stands_out_from_its_tile()
    {
        var kinds = ItemCatalogue.Shared;
        var tray = KindGrid.Tray();

        // Every kind stands out from its tile: a good share of the tile's middle differs from the tile's own colour.
        var (view, projection, _) = KindGrid.Camera();
        var vp = view * projection;
        var faint = new List<string>();
        for (var i = 0; i < kinds.Count; i++)
        {
            var centre = ProbeView.ToPixel(KindGrid.Spot(i), vp, KindGrid.Width, KindGrid.Height);
            var reference = tray.Pixel((int)centre.X + KindGrid.Cell / 2 - 6, (int)centre.Y);
            int differing = 0, total = 0;
            for (var dy = -10; dy <= 10; dy++)
            {
                for (var dx = -10; dx <= 10; dx++)
                {
                    var p = tray.Pixel((int)centre.X + dx, (int)centre.Y + dy);
                    total++;
                    if (Math.Abs(p.R - reference.R) + Math.Abs(p.G - reference.G) + Math.Abs(p.B - reference.B) > 60) differing++;
                }
            }
            if (differing < total / 3) faint.Add($"{kinds[i].Name}: {differing} of {total}");
        }
        Assert.True(faint.Count == 0, "kinds that melt into their tile:\n" + string.Join("\n", faint));
    }
}
