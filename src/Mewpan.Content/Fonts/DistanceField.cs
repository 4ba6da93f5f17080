namespace Mewpan.Content.Fonts;

/// <summary>
/// Signed distances of a coverage mask: for every pixel, how far (in pixels) it lies outside the
/// shape (positive) or inside it (negative), by an exact Euclidean distance transform in two
/// one-dimensional passes (lower envelope of parabolas).
/// </summary>
public static class DistanceField
{
    private const float Far = 1e20f;

    /// <summary>Signed distance of each pixel centre to the edge of the mask (coverage at or above half is inside).</summary>
    public static float[] Signed(byte[] coverage, int width, int height)
    {
        var toInside = new float[width * height];
        var toOutside = new float[width * height];
        for (int i = 0; i < coverage.Length; i++)
        {
            bool inside = coverage[i] >= 128;
            toInside[i] = inside ? 0f : Far;
            toOutside[i] = inside ? Far : 0f;
        }
        Transform(toInside, width, height);
        Transform(toOutside, width, height);
        var d = new float[width * height];
        for (int i = 0; i < d.Length; i++)
        {
            // Half a pixel either way puts the edge between the last inside and first outside pixel.
            d[i] = toInside[i] > 0f ? MathF.Sqrt(toInside[i]) - 0.5f : 0.5f - MathF.Sqrt(toOutside[i]);
        }
        return d;
    }

    // Squared distances in place: columns, then rows.
    private static void Transform(float[] grid, int width, int height)
    {
        int n = Math.Max(width, height);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) f[y] = grid[y * width + x];
            Line(f, d, v, z, height);
            for (int y = 0; y < height; y++) grid[y * width + x] = d[y];
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) f[x] = grid[y * width + x];
            Line(f, d, v, z, width);
            for (int x = 0; x < width; x++) grid[y * width + x] = d[x];
        }
    }

    private static void Line(float[] f, float[] d, int[] v, double[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
            {
                k++;
            }
            double dq = q - v[k];
            d[q] = (float)(dq * dq + f[v[k]]);
        }
    }

    // Where the parabolas rooted at q and p cross.
    private static double Meet(float[] f, int q, int p) => ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
}
