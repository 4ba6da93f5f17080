/*
 * Reads typed arrays out of the binary part of a glTF model. Accessor resolves an accessor index
 * through its buffer view, checks type, count and byte range, and returns a View; the array
 * readers then walk that View's offset and stride over _bin. Float data is mostly read directly,
 * while other component types go through Value. Malformed input ends in the exception built by
 * Bad, so callers never receive a partly filled array.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Kiln.Rendering.Models;

public static partial class GlbReader
{
    private sealed partial class Reader
    {
        private readonly JsonElement _root;
        private readonly ReadOnlyMemory<byte> _bin;
        private readonly string _address;

        public Reader(JsonElement root, ReadOnlyMemory<byte> bin, string address)
        {
            _root = root;
            _bin = bin;
            _address = address;
        }

        /// <summary>Where an accessor's elements lie and how they are stored, all checked against the bytes.</summary>
        private readonly record struct View(int Offset, int Stride, int Count, int Component, int Width, bool Normalized)
        {
            /// <summary>
            /// Component holds the glTF type code: 5120 and 5121 are signed and unsigned bytes,
            /// 5122 and 5123 signed and unsigned 16-bit, and the remaining accepted codes, 5125 and
            /// 5126, take four bytes.
            /// </summary>
            public int ComponentSize => Component switch { 5120 or 5121 => 1, 5122 or 5123 => 2, _ => 4 };
        }

        /// <summary>
        /// A missing or non-array property yields a default element, which Count turns into 0, so
        /// callers need no separate test for absence. Inside this class the name hides
        /// System.Array, which must be written out in full.
        /// </summary>
        private JsonElement Array(string name) =>
            _root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a : default;

        private static int Count(JsonElement array) => array.ValueKind == JsonValueKind.Array ? array.GetArrayLength() : 0;

        private JsonElement Item(string array, int index, string what)
        {
            var a = Array(array);
            // The unsigned comparison rejects negatives too: the -1 that Int returns for a missing
            // reference becomes 4294967295 and fails here.
            if ((uint)index >= (uint)Count(a))
            {
                throw Bad($"{what} refers to {array}[{index}], which does not exist");
            }
            return a[index];
        }

        /// <summary>
        /// The fallback also covers values of the wrong kind and numbers that are not whole 32-bit
        /// integers, such as 1.5. The default of -1 works as "absent" wherever only zero and above
        /// are valid.
        /// </summary>
        private static int Int(JsonElement o, string name, int fallback = -1) =>
            o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

        /// <summary>
        /// Width is the exact number of values per element the caller will read. A negative
        /// expected skips the count comparison; otherwise the count must match, which keeps
        /// per-vertex attributes the same length as the positions.
        /// </summary>
        private View Accessor(int index, string what, int width, int expected = -1)
        {
            var a = Item("accessors", index, what);
            if (a.TryGetProperty("sparse", out _))
            {
                throw Bad($"{what} is a sparse accessor, which is not supported");
            }
            int count = Int(a, "count");
            // A missing count arrives as -1 and fails here as well. The upper limit stops a huge
            // declared count before any array is allocated from it.
            if (count < 0 || count > MaxVertices * 4)
            {
                throw Bad($"{what} declares {(a.TryGetProperty("count", out var c) ? c.ToString() : "no")} elements");
            }
            if (expected >= 0 && count != expected)
            {
                throw Bad($"{what} has {count} elements for {expected} vertices");
            }
            int components = (a.TryGetProperty("type", out var t) ? t.GetString() : null) switch
            {
                "SCALAR" => 1,
                "VEC2" => 2,
                "VEC3" => 3,
                "VEC4" => 4,
                "MAT4" => 16,
                var other => throw Bad($"{what} has elements of type {other ?? "none"}"),
            };
            if (components != width)
            {
                throw Bad($"{what} has {components} values per element, not {width}");
            }
            int component = Int(a, "componentType");
            if (component is not (5120 or 5121 or 5122 or 5123 or 5125 or 5126))
            {
                throw Bad($"{what} has an unknown component type {component}");
            }
            int viewIndex = Int(a, "bufferView");
            if (viewIndex < 0)
            {
                throw Bad($"{what} has no data");
            }
            var v = Item("bufferViews", viewIndex, what);
            if (Int(v, "buffer", 0) != 0)
            {
                throw Bad($"{what} lies in a buffer outside the file, which is not supported");
            }
            // These are longs so that adding two large 32-bit values cannot wrap round and slip
            // under the length test. A missing byteLength becomes -1 and is rejected.
            long viewOffset = Int(v, "byteOffset", 0), viewLength = Int(v, "byteLength");
            if (viewOffset < 0 || viewLength < 0 || viewOffset + viewLength > _bin.Length)
            {
                throw Bad($"{what}: buffer view {viewIndex} runs past the {_bin.Length} bytes of binary data");
            }
            bool normalized = a.TryGetProperty("normalized", out var nz) && nz.ValueKind == JsonValueKind.True;
            int size = components * (component switch { 5120 or 5121 => 1, 5122 or 5123 => 2, _ => 4 });
            // No stride means the elements are packed tightly; a larger stride means they are
            // interleaved with other data.
            int stride = Int(v, "byteStride", 0);
            if (stride == 0)
            {
                stride = size;
            }
            if (stride < size)
            {
                throw Bad($"{what}: stride {stride} is smaller than its {size}-byte elements");
            }
            long offset = Int(a, "byteOffset", 0);
            // The last element needs only its own size, not a full stride: three 12-byte elements
            // at stride 16 need 16 * 2 + 12 = 44 bytes, not 48. An empty accessor needs none.
            long need = count == 0 ? 0 : offset + (long)stride * (count - 1) + size;
            if (offset < 0 || need > viewLength)
            {
                throw Bad($"{what} declares {count} elements, more than its {viewLength} bytes hold");
            }
            // The accessor's offset is relative to its view, so the two are added to give a
            // position in _bin. For a non-empty accessor that position lies inside _bin, so the
            // cast to int loses nothing.
            return new View((int)(viewOffset + offset), stride, count, component, components, normalized);
        }

        /// <summary>
        /// Reads value k of one element as a float, trusting the element and k to lie within the
        /// View. Normalized integers are scaled, so an unsigned byte 255 gives 1; for signed ones
        /// the clamp matters, since -128 / 127 is about -1.008 and must become -1. The last arm is
        /// 5122, as Accessor lets no other code through.
        /// </summary>
        private float Value(ReadOnlySpan<byte> bin, in View v, int element, int k)
        {
            int at = v.Offset + element * v.Stride + k * v.ComponentSize;
            return v.Component switch
            {
                5126 => BinaryPrimitives.ReadSingleLittleEndian(bin[at..]),
                5121 => v.Normalized ? bin[at] / 255f : bin[at],
                5123 => v.Normalized ? BinaryPrimitives.ReadUInt16LittleEndian(bin[at..]) / 65535f : BinaryPrimitives.ReadUInt16LittleEndian(bin[at..]),
                5125 => BinaryPrimitives.ReadUInt32LittleEndian(bin[at..]),
                5120 => v.Normalized ? Math.Max((sbyte)bin[at] / 127f, -1f) : (sbyte)bin[at],
                _ => v.Normalized ? Math.Max(BinaryPrimitives.ReadInt16LittleEndian(bin[at..]) / 32767f, -1f) : BinaryPrimitives.ReadInt16LittleEndian(bin[at..]),
            };
        }

        // Whole float elements are read straight from the bytes; other component types go
        // through Value, which normalises them.
        private static float Float(ReadOnlySpan<byte> bin, int at) => BinaryPrimitives.ReadSingleLittleEndian(bin.Slice(at, 4));

        private Vector2[] Vec2(int index, string what, int expected)
        {
            var v = Accessor(index, what, 2, expected);
            var bin = _bin.Span;
            var r = new Vector2[v.Count];
            // For floats the byte position advances by the stride, which may exceed the eight
            // bytes read here.
            if (v.Component == 5126)
            {
                for (int i = 0, at = v.Offset; i < r.Length; i++, at += v.Stride)
                {
                    r[i] = new Vector2(Float(bin, at), Float(bin, at + 4));
                }
                return r;
            }
            for (int i = 0; i < r.Length; i++)
            {
                r[i] = new Vector2(Value(bin, v, i, 0), Value(bin, v, i, 1));
            }
            return r;
        }

        /// <summary>
        /// Reads without mirroring, for three-component data that must stay in the file's axes.
        /// </summary>
        private Vector3[] Vec3(int index, string what, int expected = -1) => Vec3(index, what, expected, mirror: false);

        /// <summary>Three-component elements, mirrored into the engine's axes when <paramref name="mirror"/> is set.</summary>
        private Vector3[] Vec3(int index, string what, int expected, bool mirror)
        {
            var v = Accessor(index, what, 3, expected);
            var bin = _bin.Span;
            var r = new Vector3[v.Count];
            bool floats = v.Component == 5126;
            for (int i = 0, at = v.Offset; i < r.Length; i++, at += v.Stride)
            {
                var e = floats
                    ? new Vector3(Float(bin, at), Float(bin, at + 4), Float(bin, at + 8))
                    : new Vector3(Value(bin, v, i, 0), Value(bin, v, i, 1), Value(bin, v, i, 2));
                // A NaN or infinity in any component makes the sum non-finite, so one test covers
                // all three.
                if (!float.IsFinite(e.X + e.Y + e.Z))
                {
                    throw Bad($"{what} element {i} is not a finite number");
                }
                // Negating X reverses handedness. Triangle winding and rotation keys are adjusted
                // to match in Mesh and Rotations, so a change of axis here must be made there too.
                r[i] = mirror ? new Vector3(-e.X, e.Y, e.Z) : e;
            }
            return r;
        }

        private Vector4[] Vec4(int index, string what, int expected = -1, bool allowVec3 = false)
        {
            var a = Item("accessors", index, what);
            // The type is looked at before Accessor runs because Accessor demands an exact width.
            // With allowVec3 set, three-component elements are accepted and get 1 as their fourth
            // value, which makes RGB colours opaque.
            bool three = allowVec3 && a.TryGetProperty("type", out var t) && t.GetString() == "VEC3";
            var v = Accessor(index, what, three ? 3 : 4, expected);
            var bin = _bin.Span;
            var r = new Vector4[v.Count];
            if (v.Component == 5126)
            {
                for (int i = 0, at = v.Offset; i < r.Length; i++, at += v.Stride)
                {
                    r[i] = new Vector4(Float(bin, at), Float(bin, at + 4), Float(bin, at + 8), three ? 1f : Float(bin, at + 12));
                }
                return r;
            }
            for (int i = 0; i < r.Length; i++)
            {
                r[i] = new Vector4(Value(bin, v, i, 0), Value(bin, v, i, 1), Value(bin, v, i, 2), three ? 1f : Value(bin, v, i, 3));
            }
            return r;
        }

        /// <summary>
        /// No count is enforced here; Clip compares the number of key times with the number of
        /// values itself.
        /// </summary>
        private float[] Scalars(int index, string what)
        {
            var v = Accessor(index, what, 1);
            var bin = _bin.Span;
            var r = new float[v.Count];
            for (int i = 0; i < r.Length; i++)
            {
                r[i] = Value(bin, v, i, 0);
            }
            return r;
        }

        private int[] Indices(int index, string what, int vertices)
        {
            var v = Accessor(index, what, 1);
            // Signed and floating-point types are refused before the conversion to uint below.
            if (v.Component is not (5121 or 5123 or 5125))
            {
                throw Bad($"{what} are not unsigned whole numbers");
            }
            var bin = _bin.Span;
            var r = new int[v.Count];
            for (int i = 0; i < r.Length; i++)
            {
                uint x = (uint)Value(bin, v, i, 0);
                // The range is that of the primitive's own vertices, checked before Mesh adds the
                // offset into the merged list. With 100 vertices, 99 is the last index accepted.
                if (x >= (uint)vertices)
                {
                    throw Bad($"{what}: index {x} is out of range of {vertices} vertices");
                }
                r[i] = (int)x;
            }
            return r;
        }

        private Matrix4x4[] Matrices(int index, string what, int expected)
        {
            var v = Accessor(index, what, 16, expected);
            var bin = _bin.Span;
            var r = new Matrix4x4[v.Count];
            // Allocated once outside the loop, because stack memory is released only when the
            // method returns; each matrix overwrites all sixteen values.
            Span<float> f = stackalloc float[16];
            for (int i = 0; i < r.Length; i++)
            {
                for (int k = 0; k < 16; k++)
                {
                    f[k] = Value(bin, v, i, k);
                    if (!float.IsFinite(f[k]))
                    {
                        throw Bad($"{what} matrix {i} is not finite");
                    }
                }
                // glTF stores columns; read in order they are this engine's rows (v * M).
                r[i] = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
            }
            return r;
        }
    }
}
