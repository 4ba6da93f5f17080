/*
 * Splits each sub-mesh into chunks small enough for 16-bit indices and keeps them on the GPU. The
 * constructor runs Build per sub-mesh, which renumbers the vertices and hands each chunk to
 * Upload. For a dynamic mesh the caller checks Fits and then calls UpdateDeformed, which pushes
 * new vertex data, through shared staging arrays where a copy is needed, and sets how many
 * triangles of each chunk are drawn. Indices are written only at upload, so changed triangles need
 * a new instance. Creation, updates and disposal need raylib's graphics context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using KMesh = Kiln.Rendering.Mesh;

namespace Kiln.Desktop.Scene3D;

/// <summary>
/// A mesh in the window: each sub-mesh becomes one or more raylib meshes holding only the
/// vertices it uses (raylib indices are 16-bit), with the source index of every vertex kept so
/// that a dynamic mesh's new positions and normals can be scattered into them each frame. A chunk
/// whose vertices are a run of the source is written straight from it, and only its live part.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// Build flushes when three more vertices might not fit, so a chunk holds at most 65535
    /// vertices and its highest local index is 65534, which a ushort can hold.
    /// </summary>
    private const int MaxChunkVertices = 65535;

    public readonly List<Chunk>[] SubMeshes;
    private readonly bool _dynamic;
    private readonly int _vertexCount;
    /// <summary>
    /// Grows to the largest request and is then reused, so a span over it is valid only until the
    /// next gather overwrites it.
    /// </summary>
    private float[] _scratch = Array.Empty<float>();
    private byte[] _bytes = Array.Empty<byte>();

    public sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;
        /// <summary>
        /// Source[i] is the mesh vertex behind local vertex i, in order of first use by the chunk's
        /// triangles.
        /// </summary>
        public int[] Source = Array.Empty<int>();
        /// <summary>The first source vertex when the chunk's vertices are a run of the source, else -1.</summary>
        public int Start = -1;
        /// <summary>Per triangle, the highest source vertex used by it or any triangle before it.</summary>
        public int[] Reach = Array.Empty<int>();
        /// <summary>The triangles drawn: all of them, or those before the first that uses a vertex past the live ones.</summary>
        public int Triangles;
    }

    public GpuMesh(KMesh mesh)
    {
        _dynamic = mesh.isDynamic;
        _vertexCount = mesh.vertexCount;
        SubMeshes = new List<Chunk>[mesh.subMeshCount];
        for (int s = 0; s < SubMeshes.Length; s++)
        {
            SubMeshes[s] = Build(mesh, mesh.GetTriangles(s));
        }
    }

    /// <summary>True when <paramref name="mesh"/> can be written into these buffers in place.</summary>
    public bool Fits(KMesh mesh) => _dynamic && mesh.vertexCount == _vertexCount && mesh.subMeshCount == SubMeshes.Length;

    /// <summary>Rewrites positions and normals (the parts skinning changes), and colours and texture coordinates when the mesh says they change too.</summary>
    public void UpdateDeformed(KMesh mesh)
    {
        var pos = mesh.vertices;
        var nrm = mesh.normals;
        int live = mesh.liveVertexCount;
        foreach (var list in SubMeshes)
        {
            foreach (var c in list)
            {
                c.Triangles = DrawnTriangles(c, live);
                // Only a run can be cut short, because its local order matches the source order:
                // with live 100, Start 40 and 200 vertices, n is 60. A scattered chunk copies its
                // full length, as live vertices may sit anywhere in it.
                int n = live >= 0 && c.Start >= 0 ? Math.Clamp(live - c.Start, 0, c.Source.Length) : c.Source.Length;
                // With no triangle to draw, the buffers can keep stale data until a later update
                // makes part of the chunk live.
                if (c.Triangles == 0 || n == 0)
                {
                    continue;
                }
                Raylib.UpdateMeshBuffer(c.Mesh, KMeshBuffers.Vertices, Floats(pos, c, n), 0);
                // Normals that do not match the positions one to one are not uploaded, and the
                // buffer keeps its previous contents.
                if (nrm.Length == pos.Length)
                {
                    Raylib.UpdateMeshBuffer(c.Mesh, KMeshBuffers.Normals, Floats(nrm, c, n), 0);
                }
                if (mesh.dynamicColorsAndUv)
                {
                    UpdateColorsAndUv(mesh, c, n);
                }
            }
        }
    }

    /// <summary>Triangles before the first that reaches a vertex at or past <paramref name="live"/> (all when -1).</summary>
    internal static int DrawnTriangles(Chunk c, int live)
    {
        if (live < 0)
        {
            return c.Reach.Length;
        }
        int lo = 0, hi = c.Reach.Length;
        // Reach never decreases, so a binary search finds the first triangle that goes too far.
        // With Reach 2, 3, 6 and live 4 it returns 2, and live 0 returns 0.
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (c.Reach[mid] < live)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>
    /// Gives n vectors as a flat float span. A run is viewed in place without copying; other chunks
    /// are gathered into the scratch array by source index.
    /// </summary>
    private ReadOnlySpan<float> Floats(Vector3[] src, Chunk c, int n)
    {
        if (c.Start >= 0)
        {
            return MemoryMarshal.Cast<Vector3, float>(src.AsSpan(c.Start, n));
        }
        Scratch(n * 3);
        for (int i = 0; i < n; i++)
        {
            var p = src[c.Source[i]];
            _scratch[i * 3] = p.X;
            _scratch[i * 3 + 1] = p.Y;
            _scratch[i * 3 + 2] = p.Z;
        }
        return _scratch.AsSpan(0, n * 3);
    }

    /// <summary>
    /// Each attribute is optional: an array whose length differs from the vertex count is skipped
    /// and its buffer stays as it was.
    /// </summary>
    private void UpdateColorsAndUv(KMesh mesh, Chunk c, int n)
    {
        var uv = mesh.uv;
        var col = mesh.colors;
        if (uv.Length == mesh.vertexCount)
        {
            ReadOnlySpan<float> data;
            if (c.Start >= 0)
            {
                data = MemoryMarshal.Cast<Vector2, float>(uv.AsSpan(c.Start, n));
            }
            else
            {
                Scratch(n * 2);
                for (int i = 0; i < n; i++)
                {
                    var t = uv[c.Source[i]];
                    _scratch[i * 2] = t.X;
                    _scratch[i * 2 + 1] = t.Y;
                }
                data = _scratch.AsSpan(0, n * 2);
            }
            Raylib.UpdateMeshBuffer(c.Mesh, KMeshBuffers.TexCoords, data, 0);
        }
        if (col.Length == mesh.vertexCount)
        {
            if (_bytes.Length < n * 4)
            {
                _bytes = new byte[n * 4];
            }
            if (c.Start >= 0)
            {
                // The cast relies on Color being laid out as four floats in r, g, b, a order, the
                // order the loop below writes. The byte array may be longer than needed, so the
                // upload takes only its first n * 4 bytes.
                ColorBytes.Convert(MemoryMarshal.Cast<Kiln.Core.Color, float>(col.AsSpan(c.Start, n)), _bytes);
            }
            else
            {
                for (int i = 0; i < n; i++)
                {
                    var k = col[c.Source[i]];
                    _bytes[i * 4] = ColorBytes.Byte(k.r);
                    _bytes[i * 4 + 1] = ColorBytes.Byte(k.g);
                    _bytes[i * 4 + 2] = ColorBytes.Byte(k.b);
                    _bytes[i * 4 + 3] = ColorBytes.Byte(k.a);
                }
            }
            Raylib.UpdateMeshBuffer(c.Mesh, KMeshBuffers.Colors, (ReadOnlySpan<byte>)_bytes.AsSpan(0, n * 4), 0);
        }
    }

    private void Scratch(int floats)
    {
        if (_scratch.Length < floats)
        {
            _scratch = new float[floats];
        }
    }

    /// <summary>
    /// Walks the triangles in order and gives each new vertex the next local index. A vertex used
    /// by two chunks is stored in both, and one or two leftover indices at the end are ignored.
    /// </summary>
    private List<Chunk> Build(KMesh mesh, int[] triangles)
    {
        var chunks = new List<Chunk>();
        var map = new Dictionary<int, int>();
        var source = new List<int>();
        var indices = new List<ushort>();
        var reach = new List<int>();
        int highest = -1;
        // Closes the current chunk and resets the running state, including the highest vertex,
        // since Reach counts within one chunk. Nothing is uploaded without indices, so a sub-mesh
        // with no triangles yields an empty list.
        void Flush()
        {
            if (indices.Count > 0)
            {
                var c = Upload(mesh, source.ToArray(), indices.ToArray());
                c.Reach = reach.ToArray();
                c.Triangles = DrawnTriangles(c, mesh.liveVertexCount);
                chunks.Add(c);
            }
            map.Clear();
            source.Clear();
            indices.Clear();
            reach.Clear();
            highest = -1;
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            // Tested before a triangle is added, so its three corners always land in the same
            // chunk.
            if (source.Count + 3 > MaxChunkVertices)
            {
                Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (!map.TryGetValue(v, out int local))
                {
                    local = source.Count;
                    map[v] = local;
                    source.Add(v);
                }
                indices.Add((ushort)local);
                highest = Math.Max(highest, v);
            }
            // Storing the running maximum keeps the list sorted for DrawnTriangles: triangles
            // (0,1,2), (2,1,3), (1,2,0) give 2, 3, 3.
            reach.Add(highest);
        }
        Flush();
        return chunks;
    }

    private Chunk Upload(KMesh mesh, int[] source, ushort[] indices)
    {
        int n = source.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        // UnloadMesh later frees these arrays with raylib's allocator, so they have to come from
        // MemAlloc.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        var pos = mesh.vertices;
        var nrm = mesh.normals;
        var uv = mesh.uv;
        var col = mesh.colors;
        for (int i = 0; i < n; i++)
        {
            int v = source[i];
            var p = pos[v];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            // An attribute array of the wrong length is replaced by a default: normals point up,
            // texture coordinates are zero and colours are white.
            var q = nrm.Length == pos.Length ? nrm[v] : Vector3.UnitY;
            m.Normals[i * 3] = q.X;
            m.Normals[i * 3 + 1] = q.Y;
            m.Normals[i * 3 + 2] = q.Z;
            var t = uv.Length == pos.Length ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var c = col.Length == pos.Length ? col[v] : Kiln.Core.Color.white;
            m.Colors[i * 4] = ColorBytes.Byte(c.r);
            m.Colors[i * 4 + 1] = ColorBytes.Byte(c.g);
            m.Colors[i * 4 + 2] = ColorBytes.Byte(c.b);
            m.Colors[i * 4 + 3] = ColorBytes.Byte(c.a);
        }
        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = indices[i];
        }
        Raylib.UploadMesh(ref m, _dynamic);
        // First-use order decides this: source 5, 6, 7, 8 is a run with Start 5, while 0, 2, 1 is
        // not, although it covers neighbouring vertices.
        bool run = true;
        for (int i = 1; i < n && run; i++)
        {
            run = source[i] == source[0] + i;
        }
        return new Chunk { Mesh = m, Source = source, Start = run && n > 0 ? source[0] : -1 };
    }

    /// <summary>
    /// UnloadMesh releases the GPU buffers together with the arrays allocated in Upload. Clearing
    /// the lists makes a second call harmless.
    /// </summary>
    public void Dispose()
    {
        foreach (var list in SubMeshes)
        {
            foreach (var c in list)
            {
                Raylib.UnloadMesh(c.Mesh);
            }
            list.Clear();
        }
    }
}

/// <summary>Raylib's buffer slots of a mesh (vertices 0, texture coordinates 1, normals 2, colours 3).</summary>
internal static class KMeshBuffers
{
    public const int Vertices = 0;
    public const int TexCoords = 1;
    public const int Normals = 2;
    public const int Colors = 3;
}
