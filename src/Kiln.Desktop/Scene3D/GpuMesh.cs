using System.Numerics;
using Raylib_cs;
using KMesh = Kiln.Rendering.Mesh;

namespace Kiln.Desktop.Scene3D;

/// <summary>
/// A mesh in the window: each sub-mesh becomes one or more raylib meshes holding only the
/// vertices it uses (raylib indices are 16-bit), with the source index of every vertex kept so
/// that a dynamic mesh's new positions and normals can be scattered into them each frame.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxChunkVertices = 65535;

    public readonly List<Chunk>[] SubMeshes;
    private readonly bool _dynamic;
    private readonly int _vertexCount;
    private float[] _scratch = Array.Empty<float>();
    private byte[] _bytes = Array.Empty<byte>();

    public sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;
        public int[] Source = Array.Empty<int>();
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
        foreach (var list in SubMeshes)
        {
            foreach (var c in list)
            {
                int n = c.Source.Length;
                if (mesh.dynamicColorsAndUv)
                {
                    UpdateColorsAndUv(mesh, c);
                }
                if (_scratch.Length < n * 3)
                {
                    _scratch = new float[n * 3];
                }
                for (int i = 0; i < n; i++)
                {
                    var p = pos[c.Source[i]];
                    _scratch[i * 3] = p.X;
                    _scratch[i * 3 + 1] = p.Y;
                    _scratch[i * 3 + 2] = p.Z;
                }
                Raylib.UpdateMeshBuffer<float>(c.Mesh, KMeshBuffers.Vertices, _scratch.AsSpan(0, n * 3), 0);
                if (nrm.Length == pos.Length)
                {
                    for (int i = 0; i < n; i++)
                    {
                        var p = nrm[c.Source[i]];
                        _scratch[i * 3] = p.X;
                        _scratch[i * 3 + 1] = p.Y;
                        _scratch[i * 3 + 2] = p.Z;
                    }
                    Raylib.UpdateMeshBuffer<float>(c.Mesh, KMeshBuffers.Normals, _scratch.AsSpan(0, n * 3), 0);
                }
            }
        }
    }

    private void UpdateColorsAndUv(KMesh mesh, Chunk c)
    {
        int n = c.Source.Length;
        var uv = mesh.uv;
        var col = mesh.colors;
        if (uv.Length == mesh.vertexCount)
        {
            if (_scratch.Length < n * 2)
            {
                _scratch = new float[n * 3];
            }
            for (int i = 0; i < n; i++)
            {
                var t = uv[c.Source[i]];
                _scratch[i * 2] = t.X;
                _scratch[i * 2 + 1] = t.Y;
            }
            Raylib.UpdateMeshBuffer<float>(c.Mesh, KMeshBuffers.TexCoords, _scratch.AsSpan(0, n * 2), 0);
        }
        if (col.Length == mesh.vertexCount)
        {
            if (_bytes.Length < n * 4)
            {
                _bytes = new byte[n * 4];
            }
            for (int i = 0; i < n; i++)
            {
                var k = col[c.Source[i]];
                _bytes[i * 4] = Byte(k.r);
                _bytes[i * 4 + 1] = Byte(k.g);
                _bytes[i * 4 + 2] = Byte(k.b);
                _bytes[i * 4 + 3] = Byte(k.a);
            }
            Raylib.UpdateMeshBuffer<byte>(c.Mesh, KMeshBuffers.Colors, _bytes.AsSpan(0, n * 4), 0);
        }
    }

    private List<Chunk> Build(KMesh mesh, int[] triangles)
    {
        var chunks = new List<Chunk>();
        var map = new Dictionary<int, int>();
        var source = new List<int>();
        var indices = new List<ushort>();
        void Flush()
        {
            if (indices.Count > 0)
            {
                chunks.Add(Upload(mesh, source.ToArray(), indices.ToArray()));
            }
            map.Clear();
            source.Clear();
            indices.Clear();
        }
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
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
            }
        }
        Flush();
        return chunks;
    }

    private Chunk Upload(KMesh mesh, int[] source, ushort[] indices)
    {
        int n = source.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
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
            var q = nrm.Length == pos.Length ? nrm[v] : Vector3.UnitY;
            m.Normals[i * 3] = q.X;
            m.Normals[i * 3 + 1] = q.Y;
            m.Normals[i * 3 + 2] = q.Z;
            var t = uv.Length == pos.Length ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var c = col.Length == pos.Length ? col[v] : Kiln.Core.Color.white;
            m.Colors[i * 4] = Byte(c.r);
            m.Colors[i * 4 + 1] = Byte(c.g);
            m.Colors[i * 4 + 2] = Byte(c.b);
            m.Colors[i * 4 + 3] = Byte(c.a);
        }
        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = indices[i];
        }
        Raylib.UploadMesh(ref m, _dynamic);
        return new Chunk { Mesh = m, Source = source };
    }

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);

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
