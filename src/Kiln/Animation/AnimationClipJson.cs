/*
 * Turns a JSON clip document into an AnimationClip. Parse hands the parsed text to Read, which
 * sets name and wrap mode, passes each entry of "curves" to Curve, and applies an explicit length
 * last. Curve flattens values and tangents into plain float arrays, a fixed number of floats per
 * key, and gives them to the clip. Errors raised here carry a growing location text, so a message
 * names the source, the clip, the curve and the key.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.Core;

namespace Kiln.Animation;

/// <summary>
/// Reads hand-made clips: { "name", "wrap": "Loop"|"Clamp", "length"?, "curves": [ { "path",
/// "property": "position"|"rotation"|"scale"|"blendShape"|"float", "index"? (blend shape),
/// "component" and "member"? (float: a public float of that component), "interpolation"?, "times",
/// "values", "inTangents"?, "outTangents"? } ] }. Rotation values are Euler degrees [x, y, z] or
/// quaternions [x, y, z, w]; each value is a list, or one number for a blend shape.
/// </summary>
public static class AnimationClipJson
{
    /// <summary>Reads a clip document; throws <see cref="FormatException"/> naming <paramref name="source"/>.</summary>
    public static AnimationClip Parse(string json, string source) => Read(JsonFields.ParseDocument(json, source), source);

    internal static AnimationClip Read(JsonNode? node, string source)
    {
        var f = new JsonFields(node, source, "name", "wrap", "length", "curves");
        var clip = new AnimationClip(f.String("name")) { wrapMode = f.Enum("wrap", AnimationWrapMode.Loop) };
        string where = $"{source} '{clip.name}'";
        // Curves are numbered from 0 in messages, in document order.
        int i = 0;
        foreach (var c in f.Array("curves"))
        {
            Curve(clip, c, $"{where} curve {i++}");
        }
        // Applied after the curves are added, so the document's length is the value that remains.
        // Zero is accepted; without the field the clip keeps the length it has by then.
        if (f.Has("length"))
        {
            float length = f.Float("length", 0);
            if (length < 0)
            {
                throw new FormatException($"{where}: length is negative");
            }
            clip.length = length;
        }
        return clip;
    }

    private static void Curve(AnimationClip clip, JsonNode? node, string where)
    {
        var f = new JsonFields(node, where, "path", "property", "index", "component", "member", "interpolation", "times", "values", "inTangents", "outTangents");
        var kind = f.Enum<ChannelKind>("property", ChannelKind.Position);
        var interp = f.Enum("interpolation", CurveInterpolation.Linear);
        var times = JsonFields.Numbers(f.Node("times"), where + " times");
        var values = f.Array("values");
        // Floats per key in the flat arrays: two rotation keys fill 8 floats, two position keys 6,
        // two blend-shape keys 2.
        int width = kind switch { ChannelKind.BlendShape or ChannelKind.Float => 1, ChannelKind.Rotation => 4, _ => 3 };
        var flat = Values(values, kind, width, where + " values");
        float[]? inT = f.Has("inTangents") ? Tangents(f.Array("inTangents"), width, where + " inTangents") : null;
        float[]? outT = f.Has("outTangents") ? Tangents(f.Array("outTangents"), width, where + " outTangents") : null;
        // The cast drops any fraction, so 2.7 selects shape 2. Float curves ignore the index.
        int index = (int)f.Float("index", 0);
        // Argument errors from the clip become FormatException, the type Parse promises, with the
        // curve's location in front.
        try
        {
            if (kind == ChannelKind.Float)
            {
                clip.SetFloatCurve(f.String("path", ""), f.String("component"), f.String("member"), interp, times, flat, inT, outT);
            }
            else
            {
                clip.SetCurve(f.String("path", ""), kind, index, interp, times, flat, inT, outT);
            }
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"{where}: {e.Message}");
        }
    }

    private static float[] Values(JsonArray values, ChannelKind kind, int width, string where)
    {
        var flat = new List<float>(values.Count * width);
        for (int k = 0; k < values.Count; k++)
        {
            var v = JsonFields.Numbers(values[k], $"{where} {k}");
            // Three numbers are Euler degrees and become a quaternion before the width check, so
            // the check sees four either way. A rotation of two numbers fails with "expected 4
            // numbers, not 2".
            if (kind == ChannelKind.Rotation && v.Length == 3)
            {
                var q = Quat.Euler(new Vector3(v[0], v[1], v[2]));
                v = new[] { q.X, q.Y, q.Z, q.W };
            }
            if (v.Length != width)
            {
                throw new FormatException($"{where} {k}: expected {width} numbers, not {v.Length}");
            }
            flat.AddRange(v);
        }
        return flat.ToArray();
    }

    /// <summary>
    /// Unlike Values, this converts nothing: tangents of a rotation curve need four numbers per key
    /// even where the values are written as Euler angles.
    /// </summary>
    private static float[] Tangents(JsonArray values, int width, string where)
    {
        var flat = new List<float>(values.Count * width);
        for (int k = 0; k < values.Count; k++)
        {
            var v = JsonFields.Numbers(values[k], $"{where} {k}");
            if (v.Length != width)
            {
                throw new FormatException($"{where} {k}: expected {width} numbers, not {v.Length}");
            }
            flat.AddRange(v);
        }
        return flat.ToArray();
    }
}
