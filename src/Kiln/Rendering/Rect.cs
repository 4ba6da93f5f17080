namespace Kiln.Rendering;

/// <summary>An axis-aligned rectangle, origin top-left, y down (design units or pixels, as the owner says).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public System.Numerics.Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;

    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);

    /// <summary>The overlap of two rectangles (empty, of zero size, when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
