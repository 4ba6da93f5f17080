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
                var v = ch.Values;
                bool cubic = interpolation == CurveInterpolation.CubicHermite;
                switch (ch.Property)
                {
                    case "translation":
                        clip.SetPositionCurve(ch.Path, interpolation, ch.Times, V3(v)!, cubic ? V3(ch.InTangents) : null, cubic ? V3(ch.OutTangents) : null);
                        break;
                    case "rotation":
                        clip.SetRotationCurve(ch.Path, interpolation, ch.Times, Q(v)!, cubic ? Q(ch.InTangents) : null, cubic ? Q(ch.OutTangents) : null);
                        break;
                    case "scale":
                        clip.SetScaleCurve(ch.Path, interpolation, ch.Times, V3(v)!, cubic ? V3(ch.InTangents) : null, cubic ? V3(ch.OutTangents) : null);
                        break;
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

    private static Vector3[]? V3(Vector4[]? v) => v?.Select(x => new Vector3(x.X, x.Y, x.Z)).ToArray();

    private static Quaternion[]? Q(Vector4[]? v) => v?.Select(x => new Quaternion(x.X, x.Y, x.Z, x.W)).ToArray();
}
