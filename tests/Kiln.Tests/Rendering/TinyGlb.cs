/*
 * Builds a small but complete glTF binary in memory for importer tests. A caller changes the
 * public fields or sets the patch hooks, then calls Build, which appends each array to one buffer,
 * describes it with a buffer view and an accessor, writes the JSON that refers to them by index
 * and has Pack join the two. The buffer and the table of offsets are shared by Build's local
 * functions and cleared at its start, so one instance can be built repeatedly. Both hooks run
 * after the layout is fixed, so damage does not shift anything else.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;

namespace Kiln.Tests.Rendering;

/// <summary>
/// A hand-made glTF binary: a quad of four vertices skinned to two bones, one blend shape and a
/// clip, with hooks to damage its JSON or its binary data before it is packed.
/// </summary>
public sealed class TinyGlb
{
    public Vector3[] Positions = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };
    public uint[] Indices = { 0, 1, 2, 0, 2, 3 };
    /// <summary>
    /// Four indices per vertex into the skin's joint list: the bottom two vertices follow joint 0,
    /// "root", and the top two joint 1, "tip".
    /// </summary>
    public ushort[] Joints = { 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0 };
    public Vector4[] Weights = { new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0) };
    /// <summary>
    /// Offsets added to the positions, one per vertex: the shape raises the top edge by 1 along Z.
    /// </summary>
    public Vector3[] Morph = { Vector3.Zero, Vector3.Zero, new(0, 0, 1), new(0, 0, 1) };

    /// <summary>When set, a second channel moves "root" over the same two key times: its sampler's interpolation and outputs.</summary>
    public (string Interpolation, Vector3[] Outputs)? Move;

    /// <summary>
    /// Called with the finished JSON, buffer length included, just before it becomes text.
    /// </summary>
    public Action<JsonObject>? PatchJson;
    /// <summary>
    /// Gets the packed bytes and a lookup from a name to its byte offset; "acc:" before the name
    /// gives the accessor's index instead. An unknown name throws. The array cannot grow, so bytes
    /// can only be changed in place.
    /// </summary>
    public Action<byte[], Func<string, int>>? PatchBin;

    private readonly List<byte> _bin = new();
    private readonly Dictionary<string, int> _offsets = new();

    public byte[] Build()
    {
        _bin.Clear();
        _offsets.Clear();
        var views = new JsonArray();
        var accessors = new JsonArray();
        // Appends the raw memory of an array and returns the index of its buffer view. Padding
        // comes before the offset is noted, so each view starts on a multiple of 4. With the
        // default fields "pos" takes 48 bytes at 0, "idx" 24 at 48 and "jnt" starts at 72.
        int View<T>(string name, T[] data) where T : unmanaged
        {
            while (_bin.Count % 4 != 0)
            {
                _bin.Add(0);
            }
            _offsets[name] = _bin.Count;
            var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = _bin.Count, ["byteLength"] = bytes.Length });
            _bin.AddRange(bytes);
            return views.Count - 1;
        }
        // Adds an accessor and returns its index, which the JSON below uses as a reference. The
        // component codes are glTF's: 5126 for float, 5125 for uint and 5123 for ushort, and they
        // must match the array's element type. When min is given, max must be too.
        int Acc(string name, int view, int count, int component, string type, JsonArray? min = null, JsonArray? max = null)
        {
            var a = new JsonObject { ["bufferView"] = view, ["componentType"] = component, ["count"] = count, ["type"] = type };
            if (min is not null)
            {
                a["min"] = min;
                a["max"] = max;
            }
            accessors.Add(a);
            _offsets["acc:" + name] = accessors.Count - 1;
            return accessors.Count - 1;
        }
        // Makes new nodes on each call, since a JsonNode can have only one parent.
        static JsonArray V(Vector3 v) => new(v.X, v.Y, v.Z);
        var (pmin, pmax) = (Positions.Aggregate(Vector3.Min), Positions.Aggregate(Vector3.Max));
        int pos = Acc("pos", View("pos", Positions), Positions.Length, 5126, "VEC3", V(pmin), V(pmax));
        int idx = Acc("idx", View("idx", Indices), Indices.Length, 5125, "SCALAR");
        int jnt = Acc("jnt", View("jnt", Joints), Joints.Length / 4, 5123, "VEC4");
        int wgt = Acc("wgt", View("wgt", Weights), Weights.Length, 5126, "VEC4");
        int mor = Acc("mor", View("mor", Morph), Morph.Length, 5126, "VEC3", V(Morph.Aggregate(Vector3.Min)), V(Morph.Aggregate(Vector3.Max)));
        // Matrix4x4 keeps its translation in the last four floats, just where glTF's column-major
        // layout expects it, so the memory is written without transposing. The second matrix
        // undoes the tip's translation of (0, 1, 0).
        var ibm = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) };
        int inv = Acc("ibm", View("ibm", ibm), 2, 5126, "MAT4");
        var times = new[] { 0f, 1f };
        int tin = Acc("time", View("time", times), 2, 5126, "SCALAR", new JsonArray(0f), new JsonArray(1f));
        var rots = new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) };
        int rot = Acc("rot", View("rot", rots), 2, 5126, "VEC4");
        // Without an interpolation entry, glTF takes the sampler as linear.
        var samplers = new JsonArray(new JsonObject { ["input"] = tin, ["output"] = rot });
        var channels = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "rotation" } });
        // The pattern does not match when Move is null. Otherwise the new sampler reuses the key
        // times of the rotation and is sampler 1. The number of outputs is not checked against the
        // two keys.
        if (Move is var (interpolation, outputs))
        {
            int mv = Acc("move", View("move", outputs), outputs.Length, 5126, "VEC3");
            samplers.Add(new JsonObject { ["input"] = tin, ["output"] = mv, ["interpolation"] = interpolation });
            channels.Add(new JsonObject { ["sampler"] = 1, ["target"] = new JsonObject { ["node"] = 1, ["path"] = "translation" } });
        }
        // Nodes refer to each other by position: 0 is "Tiny", 1 "root", 2 "tip" and 3 "Body". The
        // channel targets above and the skin's joints use the same numbers, so inserting a node
        // means changing them all.
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(
                new JsonObject { ["name"] = "Tiny", ["children"] = new JsonArray(1, 3) },
                new JsonObject { ["name"] = "root", ["children"] = new JsonArray(2) },
                new JsonObject { ["name"] = "tip", ["translation"] = new JsonArray(0f, 1f, 0f) },
                new JsonObject { ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0 }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "Quad",
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = pos, ["JOINTS_0"] = jnt, ["WEIGHTS_0"] = wgt },
                    ["indices"] = idx,
                    ["targets"] = new JsonArray(new JsonObject { ["POSITION"] = mor }),
                }),
                ["weights"] = new JsonArray(0f),
                ["extras"] = new JsonObject { ["targetNames"] = new JsonArray("lift") },
            }),
            ["skins"] = new JsonArray(new JsonObject { ["joints"] = new JsonArray(1, 2), ["inverseBindMatrices"] = inv }),
            ["animations"] = new JsonArray(new JsonObject
            {
                ["name"] = "Bend",
                ["samplers"] = samplers,
                ["channels"] = channels,
            }),
            ["accessors"] = accessors,
            ["bufferViews"] = views,
        };
        // Pack writes the binary chunk as it is, so its length must be brought to a multiple of 4
        // here, before it goes into the JSON.
        while (_bin.Count % 4 != 0)
        {
            _bin.Add(0);
        }
        json["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = _bin.Count });
        PatchJson?.Invoke(json);
        var bin = _bin.ToArray();
        PatchBin?.Invoke(bin, name => _offsets[name]);
        return Pack(json.ToJsonString(), bin);
    }

    /// <summary>
    /// Joins a 12-byte header and two chunks, each with 8 bytes of length and type before its data.
    /// The JSON is padded first, as the lengths include the padding, and with spaces, so that it
    /// still parses. Lengths count UTF-8 bytes, not characters.
    /// </summary>
    private static byte[] Pack(string json, byte[] bin)
    {
        var j = Encoding.UTF8.GetBytes(json).ToList();
        while (j.Count % 4 != 0)
        {
            j.Add((byte)' ');
        }
        var o = new List<byte>();
        void U32(int v) => o.AddRange(BitConverter.GetBytes(v));
        o.AddRange("glTF"u8.ToArray());
        U32(2);
        U32(12 + 8 + j.Count + 8 + bin.Length);
        U32(j.Count);
        o.AddRange("JSON"u8.ToArray());
        o.AddRange(j);
        U32(bin.Length);
        o.AddRange(new byte[] { (byte)'B', (byte)'I', (byte)'N', 0 });
        o.AddRange(bin);
        return o.ToArray();
    }
}
