namespace Kiln.Effects;

/// <summary>
/// Particles drawn from one tile of an atlas of <see cref="tilesX"/> × <see cref="tilesY"/> tiles
/// (read left to right, top to bottom), stepping through <see cref="cycles"/> rounds of the tiles
/// over each particle's life (0: the start tile throughout).
/// </summary>
[Serializable]
public sealed class TextureSheet
{
    public int tilesX = 1;
    public int tilesY = 1;
    public float cycles = 1f;

    /// <summary>Each particle starts on a random tile instead of the first.</summary>
    public bool randomStartFrame;

    public int frameCount => Math.Max(1, tilesX) * Math.Max(1, tilesY);

    /// <summary>The tile a particle shows at <paramref name="lifeFraction"/> of its life, given its own random number 0..1.</summary>
    public int Frame(float lifeFraction, float random)
    {
        int n = frameCount;
        float start = randomStartFrame ? MathF.Floor(random * n) : 0;
        int f = (int)MathF.Floor(start + Math.Clamp(lifeFraction, 0, 0.99999f) * cycles * n);
        f %= n;
        return f < 0 ? f + n : f;
    }

    /// <summary>The tile's rectangle in texture coordinates (u, v from the top left, width, height).</summary>
    public (float U, float V, float Width, float Height) Tile(int frame)
    {
        int x = Math.Max(1, tilesX);
        int y = Math.Max(1, tilesY);
        float w = 1f / x;
        float h = 1f / y;
        return (frame % x * w, frame / x % y * h, w, h);
    }
}
