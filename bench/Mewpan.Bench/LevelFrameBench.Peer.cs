/*
 * Draws the bench world through raylib alone, as the baseline the engine's frame is compared with.
 * The constructor copies the renderers' sub-meshes and textures to the GPU once; Frame then skins
 * on the CPU, rewrites the skinned buffers and issues one indexed draw per sub-mesh. Upload
 * renumbers vertices per sub-mesh, and Frame needs the index list it returns to copy deformed
 * vertices into the right places. Construction, Frame and Dispose all make OpenGL calls, so the
 * window must be open for all three, and bones must already be posed when Frame reads them.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Desktop.Scene3D;
using Kiln.Rendering;
using Raylib_cs;
using KMaterial = Kiln.Rendering.Material;
using KMesh = Kiln.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Mewpan.Bench;

public static partial class LevelFrameBench
{
    /// <summary>The plain program: raylib meshes and shaders, a loop over the objects, straight into the window.</summary>
    private sealed unsafe class Peer : IDisposable
    {
        private readonly List<Item> _items = new();
        /// <summary>
        /// L holds uniform locations in the order of the names array in Program; Frame picks them
        /// by position.
        /// </summary>
        private readonly Dictionary<SceneShaders.Kind, (Shader S, int[] L)> _shaders = new();
        private readonly Dictionary<Kiln.Rendering.Texture2D, uint> _textures = new();
        private readonly World _world;
        /// <summary>
        /// White is bound when a material has no uploaded main texture and black fills the mask
        /// slot, so both samplers have a texture in each draw.
        /// </summary>
        private readonly uint _white;
        private readonly uint _black;

        /// <summary>
        /// Drawing state for one renderer. Source maps a part's own vertex numbers back to the
        /// mesh's, so vertex i of a part comes from Pos[Source[i]]. Palette, Pos, Nrm and Scratch
        /// stay empty for an unskinned renderer.
        /// </summary>
        private sealed class Item
        {
            public Renderer R = null!;
            public KMesh Mesh = null!;
            public List<(RMesh Mesh, int[] Source, KMaterial Mat)> Parts = new();
            public SkinnedMeshRenderer? Skinned;
            public Matrix4x4[] Palette = Array.Empty<Matrix4x4>();
            public Vector3[] Pos = Array.Empty<Vector3>(), Nrm = Array.Empty<Vector3>();
            public float[] Scratch = Array.Empty<float>();
            public List<BlendShape>? Shapes;
            public float[] Weights = Array.Empty<float>();
        }

        public Peer(World world)
        {
            _world = world;
            _white = Solid(255);
            _black = Solid(0);
            foreach (var r in world.Renderers)
            {
                var smr = r as SkinnedMeshRenderer;
                var mesh = smr?.sharedMesh ?? r.GetComponent<MeshFilter>()?.sharedMesh;
                // A renderer with no mesh or no materials is left out, which also keeps the index
                // clamp below from reaching -1.
                if (mesh is null || r.sharedMaterials.Length == 0)
                {
                    continue;
                }
                var item = new Item { R = r, Mesh = mesh, Skinned = smr };
                for (int s = 0; s < mesh.subMeshCount; s++)
                {
                    // With fewer materials than sub-meshes the last one repeats: three sub-meshes
                    // and two materials use 0, 1, 1.
                    var mat = r.sharedMaterials[Math.Min(s, r.sharedMaterials.Length - 1)];
                    // Skinned parts ask for dynamic buffers because Frame rewrites their positions
                    // and normals.
                    var (rm, src) = Upload(mesh, mesh.GetTriangles(s), smr is not null);
                    item.Parts.Add((rm, src, mat));
                    foreach (var (_, tex) in mat.properties.textures)
                    {
                        // Keyed by texture object, so materials that share a texture share one
                        // upload. A texture assigned to a material later is not in the map and
                        // draws as white.
                        if (tex is not null && !_textures.ContainsKey(tex))
                        {
                            fixed (byte* px = tex.pixels)
                            {
                                _textures[tex] = Rlgl.LoadTexture(px, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
                            }
                        }
                    }
                }
                if (smr is not null)
                {
                    item.Palette = new Matrix4x4[smr.bones.Length];
                    // Sized for the whole mesh, not a part: deformation runs once per mesh and
                    // each part then picks out its vertices.
                    item.Pos = new Vector3[mesh.vertexCount];
                    item.Nrm = new Vector3[mesh.vertexCount];
                    item.Shapes = Enumerable.Range(0, mesh.blendShapeCount).Select(mesh.GetBlendShape).ToList();
                    // Weights go from a 0 to 100 scale to 0 to 1, so 50 becomes 0.5. They are read
                    // once here, so later changes on the renderer do not reach the peer.
                    item.Weights = Enumerable.Range(0, mesh.blendShapeCount).Select(i => smr.GetBlendShapeWeight(i) / 100f).ToArray();
                }
                _items.Add(item);
            }
        }

        /// <summary>Draw calls a frame makes: one a sub-mesh.</summary>
        public int Draws => _items.Sum(i => i.Parts.Count);

        private static uint Solid(byte v)
        {
            var px = new byte[] { v, v, v, 255 };
            fixed (byte* p = px)
            {
                return Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            }
        }

        /// <summary>
        /// Builds a raylib mesh from one sub-mesh's triangles, keeping just the vertices they use,
        /// numbered by first appearance. Triangle 7, 9, 12 followed by 9, 7, 15 gives source 7, 9,
        /// 12, 15 and indices 0, 1, 2, 1, 0, 3.
        /// </summary>
        private static (RMesh, int[]) Upload(KMesh mesh, int[] tris, bool dynamic)
        {
            var map = new Dictionary<int, int>();
            var src = new List<int>();
            var idx = new List<ushort>();
            foreach (var v in tris)
            {
                if (!map.TryGetValue(v, out int l))
                {
                    map[v] = l = src.Count;
                    src.Add(v);
                }
                // Raylib mesh indices are 16-bit, so a sub-mesh may use at most 65,536 distinct
                // vertices; the size of the whole mesh does not matter.
                idx.Add((ushort)l);
            }
            int n = src.Count;
            var m = new RMesh { VertexCount = n, TriangleCount = idx.Count / 3 };
            // These arrays must come from raylib's allocator because UnloadMesh frees them. Sizes
            // are bytes per vertex: three floats are 12, two floats 8, four colour bytes 4.
            m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
            m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * 2));
            for (int i = 0; i < n; i++)
            {
                int v = src[i];
                var p = mesh.vertices[v];
                // Attribute arrays may be shorter than the vertex array; missing entries become an
                // upward normal, a zero UV and white.
                var q = mesh.normals.Length > v ? mesh.normals[v] : Vector3.UnitY;
                var t = mesh.uv.Length > v ? mesh.uv[v] : Vector2.Zero;
                var c = mesh.colors.Length > v ? mesh.colors[v] : Kiln.Core.Color.white;
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
                m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
                m.Colors[i * 4] = (byte)(c.r * 255); m.Colors[i * 4 + 1] = (byte)(c.g * 255); m.Colors[i * 4 + 2] = (byte)(c.b * 255); m.Colors[i * 4 + 3] = (byte)(c.a * 255);
            }
            for (int i = 0; i < idx.Count; i++)
            {
                m.Indices[i] = idx[i];
            }
            Raylib.UploadMesh(ref m, dynamic);
            return (m, src.ToArray());
        }

        /// <summary>
        /// Compiles a shader the first time a material of its kind is drawn, then serves it from
        /// the cache.
        /// </summary>
        private (Shader S, int[] L) Program(SceneShaders.Kind kind)
        {
            if (!_shaders.TryGetValue(kind, out var p))
            {
                var s = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment(kind));
                // The order is a contract with Frame: l[0] is u_mvp, l[3] is u_tex, l[10] is
                // u_gloss. Append new names at the end. A uniform the shader lacks gets location
                // -1, which OpenGL ignores when set.
                var names = new[] { "u_mvp", "u_model", "u_color", "u_tex", "u_mask", "u_lightDir", "u_lightColor", "u_ambient", "u_camPos", "u_process", "u_gloss" };
                p = (s, names.Select(n => Raylib.GetShaderLocation(s, n)).ToArray());
                _shaders[kind] = p;
            }
            return p;
        }

        /// <summary>
        /// Id stays 0 until the first frame drawn through a texture, and Dispose tests the same
        /// value.
        /// </summary>
        private RenderTexture2D _rt;

        /// <summary>
        /// One frame; <paramref name="viaTexture"/> draws into an off-screen target and copies it to
        /// the window, as the engine's window frame does today; <paramref name="overlay"/> draws over the 3D.
        /// </summary>
        public void Frame(bool viaTexture = false, Action? overlay = null)
        {
            // Skin the cats and their clothes.
            foreach (var it in _items)
            {
                if (it.Skinned is not SkinnedMeshRenderer smr)
                {
                    continue;
                }
                for (int b = 0; b < it.Palette.Length; b++)
                {
                    // Vectors are rows here, so the left matrix applies first: mesh space to bone
                    // space, then bone to world. Deformed vertices therefore end up in world
                    // space.
                    it.Palette[b] = it.Mesh.bindposes[b] * smr.bones[b]!.localToWorldMatrix;
                }
                Skinning.Deform(it.Mesh.vertices, it.Mesh.normals, it.Mesh.boneWeights, it.Palette, it.Shapes, it.Weights, it.Pos, it.Nrm);
                foreach (var (rm, src, _) in it.Parts)
                {
                    if (it.Scratch.Length < src.Length * 3)
                    {
                        it.Scratch = new float[src.Length * 3];
                    }
                    for (int i = 0; i < src.Length; i++)
                    {
                        var v = it.Pos[src[i]];
                        it.Scratch[i * 3] = v.X; it.Scratch[i * 3 + 1] = v.Y; it.Scratch[i * 3 + 2] = v.Z;
                    }
                    // Buffer 0 of a raylib mesh holds positions and buffer 2 normals. The span is
                    // cut to this part's length because Scratch may have been sized by a larger
                    // part.
                    Raylib.UpdateMeshBuffer<float>(rm, 0, it.Scratch.AsSpan(0, src.Length * 3), 0);
                    for (int i = 0; i < src.Length; i++)
                    {
                        var v = it.Nrm[src[i]];
                        it.Scratch[i * 3] = v.X; it.Scratch[i * 3 + 1] = v.Y; it.Scratch[i * 3 + 2] = v.Z;
                    }
                    Raylib.UpdateMeshBuffer<float>(rm, 2, it.Scratch.AsSpan(0, src.Length * 3), 0);
                }
            }
            var cam = _world.Camera;
            var view = cam.worldToCameraMatrix;
            // The extra matrix turns clip depth from 0..w into OpenGL's -w..w by computing z' = 2z
            // - w: z = 0 gives -w and z = w gives w.
            var proj = cam.ProjectionFor(540f / 960f) * new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);
            var vp = view * proj;
            // The inverse of the view matrix is the camera's world matrix, so its translation is
            // the eye position.
            Matrix4x4.Invert(view, out var inv);
            var camPos = inv.Translation;
            var light = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            if (viaTexture)
            {
                if (_rt.Id == 0)
                {
                    _rt = Raylib.LoadRenderTexture(540, 960);
                }
                Raylib.BeginTextureMode(_rt);
            }
            else
            {
                Raylib.BeginDrawing();
            }
            Raylib.ClearBackground(new Raylib_cs.Color(250, 237, 219, 255));
            // Flushes what raylib has batched so far, before the depth and culling state changes
            // under it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            foreach (var it in _items)
            {
                // Skinned vertices are already in world space, so applying the renderer's
                // transform would move them twice.
                var world = it.Skinned is null ? it.R.transform.localToWorldMatrix : Matrix4x4.Identity;
                foreach (var (rm, _, mat) in it.Parts)
                {
                    var (s, l) = Program(SceneShaders.KindOf(mat.shader));
                    // Uniforms are written to the program in use, so this has to come before the
                    // SetUniform calls.
                    Rlgl.EnableShader(s.Id);
                    Rlgl.SetUniformMatrix(l[0], world * vp);
                    Rlgl.SetUniformMatrix(l[1], world);
                    var c = mat.color;
                    var col = new Vector4(c.r, c.g, c.b, c.a);
                    Rlgl.SetUniform(l[2], &col, (int)ShaderUniformDataType.Vec4, 1);
                    Rlgl.SetUniform(l[5], &light, (int)ShaderUniformDataType.Vec3, 1);
                    var one = Vector3.One;
                    Rlgl.SetUniform(l[6], &one, (int)ShaderUniformDataType.Vec3, 1);
                    var amb = new Vector3(0.4f, 0.4f, 0.45f);
                    Rlgl.SetUniform(l[7], &amb, (int)ShaderUniformDataType.Vec3, 1);
                    Rlgl.SetUniform(l[8], &camPos, (int)ShaderUniformDataType.Vec3, 1);
                    float process = mat.GetFloat("_Process"), gloss = 0.3f;
                    Rlgl.SetUniform(l[9], &process, (int)ShaderUniformDataType.Float, 1);
                    Rlgl.SetUniform(l[10], &gloss, (int)ShaderUniformDataType.Float, 1);
                    int slot0 = 0, slot1 = 1;
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(mat.mainTexture is { } t && _textures.TryGetValue(t, out var id) ? id : _white);
                    Rlgl.SetUniform(l[3], &slot0, (int)ShaderUniformDataType.Int, 1);
                    Rlgl.ActiveTextureSlot(1);
                    Rlgl.EnableTexture(_black);
                    Rlgl.SetUniform(l[4], &slot1, (int)ShaderUniformDataType.Int, 1);
                    // Returns false where vertex array objects are unavailable, and the part is
                    // then not drawn.
                    if (Rlgl.EnableVertexArray(rm.VaoId))
                    {
                        Rlgl.DrawVertexArrayElements(0, rm.TriangleCount * 3, null);
                        Rlgl.DisableVertexArray();
                    }
                }
            }
            // Slot, shader and depth test are reset before raylib's own 2D drawing, so the copy
            // and overlay are not tested against the scene's depth.
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableShader();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            if (viaTexture)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                // Render textures are stored bottom row first; the negative source height flips
                // the copy upright.
                Raylib.DrawTextureRec(_rt.Texture, new Rectangle(0, 0, 540, -960), Vector2.Zero, Raylib_cs.Color.White);
            }
            // Runs after the texture copy, so in both modes the overlay goes straight to the
            // window, on top of the scene.
            overlay?.Invoke();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            // The target exists only if some frame was drawn through a texture.
            if (_rt.Id != 0)
            {
                Raylib.UnloadRenderTexture(_rt);
            }
            foreach (var it in _items)
            {
                foreach (var (rm, _, _) in it.Parts)
                {
                    Raylib.UnloadMesh(rm);
                }
            }
            foreach (var (s, _) in _shaders.Values)
            {
                Raylib.UnloadShader(s);
            }
            foreach (var id in _textures.Values)
            {
                Rlgl.UnloadTexture(id);
            }
        }
    }
}
