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
                // Cubic keys were read without their tangents: they play linearly.
                var interpolation = ch.Interpolation == KeyInterpolation.Step ? CurveInterpolation.Step : CurveInterpolation.Linear;
                var v = ch.Values;
                switch (ch.Property)
                {
                    case "translation":
                        clip.SetPositionCurve(ch.Path, interpolation, ch.Times, v.Select(x => new Vector3(x.X, x.Y, x.Z)).ToArray());
                        break;
                    case "rotation":
                        clip.SetRotationCurve(ch.Path, interpolation, ch.Times, v.Select(x => new Quaternion(x.X, x.Y, x.Z, x.W)).ToArray());
                        break;
                    case "scale":
                        clip.SetScaleCurve(ch.Path, interpolation, ch.Times, v.Select(x => new Vector3(x.X, x.Y, x.Z)).ToArray());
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
}
