using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Kiln.Rendering.Models;

/// <summary>
/// Reads glTF 2.0 binary model files (one JSON chunk, one binary chunk). Damaged or hostile
/// files are refused with one <see cref="FormatException"/> saying what is wrong; every declared
/// count is checked against the bytes actually present before anything of that size is made.
/// Of the format it reads nodes, meshes of triangles with their attributes and morph targets,
/// skins, and node animations; external buffers and sparse accessors are refused. glTF is
/// right-handed: everything is mirrored in X into the engine's left-handed axes (and faces
/// rewound), so a model facing glTF's front (+Z) faces the engine's forward (+Z).
/// </summary>
public static partial class GlbReader
{
    internal static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static Quaternion Mirror(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    // S * m * S with S the X mirror: the elements joining X with another axis change sign.
    internal static Matrix4x4 Mirror(Matrix4x4 m) => new(
        m.M11, -m.M12, -m.M13, -m.M14,
        -m.M21, m.M22, m.M23, m.M24,
        -m.M31, m.M32, m.M33, m.M34,
        -m.M41, m.M42, m.M43, m.M44);

    /// <summary>More vertices than this in one mesh is refused outright.</summary>
    public const int MaxVertices = 1 << 20;

    /// <summary>More bones than this in one skin is refused.</summary>
    public const int MaxBones = 256;

    public static ModelData Read(byte[] bytes, string address)
    {
        var span = bytes.AsSpan();
        if (span.Length < 20 || !span[..4].SequenceEqual("glTF"u8))
        {
            throw Bad("not a glTF binary file");
        }
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        uint declared = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        if (version != 2)
        {
            throw Bad($"glTF binary version {version}, not 2");
        }
        if (declared > span.Length)
        {
            throw Bad($"truncated: {span.Length} of {declared} bytes");
        }
        span = span[..(int)declared];
        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        if (!span[16..20].SequenceEqual("JSON"u8) || jsonLength > span.Length - 20)
        {
            throw Bad("the JSON chunk is missing or runs past the end of the file");
        }
        var json = span.Slice(20, (int)jsonLength);
        var bin = ReadOnlyMemory<byte>.Empty;
        int next = 20 + (int)((jsonLength + 3) & ~3u);
        if (next + 8 <= span.Length && span.Slice(next + 4, 4).SequenceEqual("BIN\0"u8))
        {
            uint binLength = BinaryPrimitives.ReadUInt32LittleEndian(span[next..]);
            if (binLength > span.Length - next - 8)
            {
                throw Bad($"truncated: the binary chunk declares {binLength} bytes, {span.Length - next - 8} are there");
            }
            bin = bytes.AsMemory(next + 8, (int)binLength);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(20, (int)jsonLength), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw Bad("the model description is not JSON: " + FirstLine(e.Message));
        }
        using (doc)
        {
            try
            {
                return new Reader(doc.RootElement, bin, address).Read();
            }
            catch (FormatException)
            {
                throw;
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException or OverflowException or IndexOutOfRangeException)
            {
                // A value of the wrong JSON kind or range where the format wants another.
                throw Bad("the model description is malformed: " + FirstLine(e.Message));
            }
        }
    }

    private static string FirstLine(string message)
    {
        int nl = message.IndexOfAny(new[] { '\r', '\n' });
        return (nl < 0 ? message : message[..nl]).Trim();
    }

    internal static FormatException Bad(string why) => new(why);
}
