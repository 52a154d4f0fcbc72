using Threefold.Engine.Rendering;

namespace Threefold.Tests.Support;

/// <summary>
/// The DCT perceptual hash: the picture's luma shrunk to 32 × 32, its lowest 8 × 8 frequencies (the constant one left
/// out) compared with their median, one bit each. Pictures a person would call the same differ in a few bits; unrelated
/// pictures in about half of the 63.
/// </summary>
internal static class PerceptualHash
{
    private const int Size = 32, Low = 8;

    public static ulong Of(Sprite sprite)
    {
        var luma = new double[Size, Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int x0 = x * sprite.Width / Size, x1 = Math.Max(x0 + 1, (x + 1) * sprite.Width / Size);
                int y0 = y * sprite.Height / Size, y1 = Math.Max(y0 + 1, (y + 1) * sprite.Height / Size);
                double sum = 0;
                for (int py = y0; py < y1; py++)
                    for (int px = x0; px < x1; px++)
                    {
                        int i = (py * sprite.Width + px) * 4;
                        sum += 0.299 * sprite.Rgba[i] + 0.587 * sprite.Rgba[i + 1] + 0.114 * sprite.Rgba[i + 2];
                    }
                luma[y, x] = sum / ((x1 - x0) * (y1 - y0));
            }
        var coefficients = new double[Low * Low - 1];
        int k = 0;
        for (int v = 0; v < Low; v++)
            for (int u = 0; u < Low; u++)
            {
                if (u == 0 && v == 0) continue;
                double sum = 0;
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                        sum += luma[y, x] * Math.Cos((2 * x + 1) * u * Math.PI / (2 * Size)) * Math.Cos((2 * y + 1) * v * Math.PI / (2 * Size));
                coefficients[k++] = sum;
            }
        var sorted = (double[])coefficients.Clone();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        ulong hash = 0;
        for (int i = 0; i < coefficients.Length; i++)
            if (coefficients[i] > median) hash |= 1UL << i;
        return hash;
    }

    public static int Distance(ulong a, ulong b) => System.Numerics.BitOperations.PopCount(a ^ b);
}
