namespace Kiln.Rendering;

/// <summary>An axis-aligned rectangle, origin top-left, y down (design units or pixels, as the owner says).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public System.Numerics.Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;

    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);
}
