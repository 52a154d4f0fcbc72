/*
 * Searches a grid of colours for the one nearest each named target that still stands apart from
 * every entry in KindAppearance.All. Entries and candidates are both multiplied by the target's
 * tint and compared in Lab, once as they are and once through KindAppearance.Deuteranopia. The
 * winners are only written to the test output; nothing is asserted, so the numbers have to be read
 * by a person.
 */
using System.Numerics;
using Threefold.Tests.Content;
using Xunit.Abstractions;

namespace Threefold.Tests.Scratch;

public class TileProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var candidates = new (string, Vector3, Vector3)[]
        {
            ("cream", new(0.90f, 0.80f, 0.60f), new(1f, 1f, 1f)),
            ("wood", new(0.92f, 0.76f, 0.54f), new(1f, 0.93f, 0.84f)),
            ("candy", new(0.98f, 0.80f, 0.70f), new(1f, 0.94f, 0.97f)),
            ("ocean", new(0.80f, 0.88f, 0.68f), new(0.92f, 0.98f, 1f)),
            ("snow", new(0.94f, 0.90f, 0.76f), new(0.95f, 0.98f, 1f)),
            ("night", new(0.84f, 0.80f, 0.64f), new(0.82f, 0.87f, 1f)),
        };
        var looks = KindAppearance.All.Value;
        foreach (var (name, target, tint) in candidates)
        {
            var tl = KindAppearance.LinearToLab(new Vector3(KindAppearance.ToLinear(target.X), KindAppearance.ToLinear(target.Y), KindAppearance.ToLinear(target.Z)));
            var items = new (Vector3, Vector3)[looks.Count];
            for (int i = 0; i < looks.Count; i++) { var l = looks[i].Linear * tint; items[i] = (KindAppearance.LinearToLab(l), KindAppearance.LinearToLab(KindAppearance.Deuteranopia(l))); }
            // If no candidate passes, the report shows black, a distance of 1e9 and a minimum of
            // 0.
            var best = Vector3.Zero; var bestDist = 1e9f; float bm = 0;
            for (int r = 0; r <= 50; r++) for (int g = 0; g <= 50; g++) for (int b = 0; b <= 50; b++)
            {
                var c = new Vector3(r / 50f, g / 50f, b / 50f);
                var linear = new Vector3(KindAppearance.ToLinear(c.X), KindAppearance.ToLinear(c.Y), KindAppearance.ToLinear(c.Z));
                var dist = KindAppearance.DeltaE(KindAppearance.LinearToLab(linear), tl);
                // Closeness is judged before the tint and separation after it. This check comes
                // first so that a candidate no nearer than the best found skips the loop over the
                // items; on a tie the earlier one stays.
                if (dist >= bestDist) continue;
                linear *= tint;
                var lab = KindAppearance.LinearToLab(linear);
                var deutan = KindAppearance.LinearToLab(KindAppearance.Deuteranopia(linear));
                var ok = true; float m = 999;
                foreach (var (il, id) in items)
                {
                    var e = MathF.Min(KindAppearance.DeltaE(il, lab), KindAppearance.DeltaE(id, deutan));
                    m = MathF.Min(m, e);
                    if (e < 26.5f) { ok = false; break; }
                }
                if (ok) { best = c; bestDist = dist; bm = m; }
            }
            output.WriteLine($"best {name}: ({best.X:0.00}, {best.Y:0.00}, {best.Z:0.00}) off {bestDist:0.0} min {bm:0.0}");
        }
    }
}
