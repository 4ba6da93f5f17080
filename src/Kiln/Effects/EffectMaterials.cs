using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Effects;

/// <summary>The materials effects draw with when they are given none, and the soft round dot they show without a texture.</summary>
internal static class EffectMaterials
{
    private static Texture2D? s_dot;

    /// <summary>A 64×64 white disc whose alpha falls off smoothly to the rim.</summary>
    public static Texture2D SoftDot => s_dot ??= MakeDot();

    public static Material Make(EffectBlend blend, Texture2D? texture, string name)
    {
        var m = new Material(blend == EffectBlend.Additive ? EffectShaders.Additive : EffectShaders.Alpha)
        {
            name = name,
            renderQueue = 3000,
        };
        m.color = Color.white;
        m.mainTexture = texture ?? SoftDot;
        return m;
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
