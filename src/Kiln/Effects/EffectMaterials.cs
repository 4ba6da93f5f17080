using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Effects;

/// <summary>
/// The materials effects draw with when they are given none: particles show a soft round dot and
/// lines a strip soft at both edges (a line's u runs along its whole length, so a dot would fade it out at both ends).
/// </summary>
internal static class EffectMaterials
{
    private static Texture2D? s_dot;
    private static Texture2D? s_strip;

    /// <summary>A 64×64 white disc whose alpha falls off smoothly to the rim.</summary>
    public static Texture2D SoftDot => s_dot ??= MakeDot();

    /// <summary>A white strip, opaque along its middle and soft towards the two long edges (v = 0 and 1).</summary>
    public static Texture2D SoftStrip => s_strip ??= MakeStrip();

    /// <summary>Uploads the material's texture, which effects draw with but no mesh renderer sends.</summary>
    public static void Upload(Material material, RenderSystem system)
    {
        if (material.mainTexture is { } t)
        {
            system.Upload(t);
        }
    }

    public static Material Make(EffectBlend blend, Texture2D? texture, string name, Texture2D? fallback = null)
    {
        var m = new Material(blend == EffectBlend.Additive ? EffectShaders.Additive : EffectShaders.Alpha)
        {
            name = name,
            renderQueue = 3000,
        };
        m.color = Color.white;
        m.mainTexture = texture ?? fallback ?? SoftDot;
        return m;
    }

    private static Texture2D MakeStrip()
    {
        const int w = 4, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float d = MathF.Abs((y + 0.5f) / h * 2 - 1);
            byte a = (byte)MathF.Round(Math.Clamp(Mathf.SmoothStep(1, 0, (d - 0.55f) / 0.45f), 0, 1) * 255);
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = a;
            }
        }
        return new Texture2D(w, h, TextureFormat.Rgba32, px) { name = "Effects/SoftStrip" };
    }

    private static Texture2D MakeDot()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1;
                float dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.SmoothStep(1, 0, (r - 0.35f) / 0.65f);
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)MathF.Round(Math.Clamp(a, 0, 1) * 255);
            }
        }
        return new Texture2D(size, size, TextureFormat.Rgba32, px) { name = "Effects/SoftDot" };
    }
}
