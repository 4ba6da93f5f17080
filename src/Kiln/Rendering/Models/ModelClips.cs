using System.Numerics;
using Kiln.Animation;

namespace Kiln.Rendering.Models;

/// <summary>A model file's clips as engine clips: paths below the model's root node, curves as keyed.</summary>
public static class ModelClips
{
    public static List<AnimationClip> Of(ModelData model)
    {
        var list = new List<AnimationClip>();
        foreach (var c in model.Clips)
        {
            var clip = new AnimationClip(c.Name);
            foreach (var ch in c.Channels)
            {
                var interpolation = ch.Interpolation switch
                {
                    KeyInterpolation.Step => CurveInterpolation.Step,
                    KeyInterpolation.Cubic when ch.InTangents is not null && ch.OutTangents is not null => CurveInterpolation.CubicHermite,
                    _ => CurveInterpolation.Linear,
                };
                bool cubic = interpolation == CurveInterpolation.CubicHermite;
                var kind = ch.Property switch
                {
                    "translation" => ChannelKind.Position,
                    "rotation" => ChannelKind.Rotation,
                    "scale" => ChannelKind.Scale,
                    _ => ChannelKind.Float, // not a transform's: left out
                };
                int width = kind == ChannelKind.Rotation ? 4 : 3;
                if (kind != ChannelKind.Float)
                {
                    clip.SetCurve(ch.Path, kind, 0, interpolation, ch.Times, Flat(ch.Values, width)!,
                        cubic ? Flat(ch.InTangents, width) : null, cubic ? Flat(ch.OutTangents, width) : null);
                }
            }
            if (c.Length > 0)
            {
                clip.length = c.Length;
            }
            list.Add(clip);
        }
        return list;
    }

    // Keys as the clip stores them: x, y, z (and w for rotations) one key after another. A plain
    // loop, where a query over these value types would be compiled at run time on first use.
    private static float[]? Flat(Vector4[]? v, int width)
    {
        if (v is null)
        {
            return null;
        }
        var flat = new float[v.Length * width];
        for (int i = 0, at = 0; i < v.Length; i++, at += width)
        {
            flat[at] = v[i].X;
            flat[at + 1] = v[i].Y;
            flat[at + 2] = v[i].Z;
            if (width == 4)
            {
                flat[at + 3] = v[i].W;
            }
        }
        return flat;
    }
}
