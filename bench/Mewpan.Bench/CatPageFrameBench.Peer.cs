/*
 * Replays the cat page as bare raylib calls, giving the bench something to time the engine's own
 * frame against. The constructor copies the page once: it uploads the UI textures again, flattens
 * the render model's items into quads and labels, and turns each skinned mesh into a raylib mesh.
 * It therefore needs an engine that has already composed the page with its cat loaded. Each call
 * to Frame poses the bones, skins the parts on the CPU, draws them into a render texture, then
 * draws the quads and labels around it. Dispose has to run while the window's GL context still
 * exists.
 */
using System.Numerics;
using Kiln;
using Kiln.Rendering;
using Kiln.Rendering.Models;
using Kiln.UI;
using Raylib_cs;
using KMesh = Kiln.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Mewpan.Bench;

public static partial class CatPageFrameBench
{
    /// <summary>
    /// Source is in texels. Picture takes precedence over Texture when drawn, and a null Texture
    /// means a plain filled rectangle, the one case that uses Radius.
    /// </summary>
    private readonly record struct Quad(Rectangle Dest, Rectangle Source, RTexture? Texture, RColor Tint, float Radius, bool Picture);

    private readonly record struct Label(string Text, Vector2 At, float Size, float Spacing, RColor Tint);

    /// <summary>The plain program: the page's items as raylib calls, the cat skinned by the same loop into a render texture.</summary>
    private sealed unsafe class Peer : IDisposable
    {
        private sealed class Part
        {
            public SkinnedMeshRenderer R = null!;
            public KMesh Mesh = null!;
            public RMesh Gpu;
            /// <summary>
            /// For each raylib vertex, the index of the engine vertex it copies; Frame uses it to
            /// pick skinned results out of Pos and Nrm.
            /// </summary>
            public int[] Source = Array.Empty<int>();
            public Matrix4x4[] Palette = Array.Empty<Matrix4x4>();
            public Vector3[] Pos = Array.Empty<Vector3>(), Nrm = Array.Empty<Vector3>();
            /// <summary>
            /// Three floats per raylib vertex, used first for positions and then for normals within
            /// one frame.
            /// </summary>
            public float[] Scratch = Array.Empty<float>();
            public List<BlendShape> Shapes = new();
            /// <summary>
            /// Blend shape weights as fractions, so 50 on the renderer becomes 0.5. They are read
            /// once in Make, and later changes on the renderer do not reach the peer.
            /// </summary>
            public float[] Weights = Array.Empty<float>();
            public Raylib_cs.Material Material;
        }

        private readonly List<Quad> _quads = new();
        private readonly List<Label> _labels = new();
        private readonly List<RTexture> _textures = new();
        private readonly List<Part> _parts = new();
        private readonly Font _font;
        private readonly RenderTexture2D _picture;
        private readonly Camera3D _camera;
        private readonly ClipData? _clip;
        private readonly Kiln.Core.Transform _clipRoot;
        private float _t;

        public Peer(Engine engine, CatInfoUI ui)
        {
            var byHandle = new Dictionary<int, RTexture>();
            foreach (var package in UIPackage.packages)
            {
                foreach (var item in package.items)
                {
                    if (item.sprite?.texture?.texture is Kiln.Rendering.Texture2D page)
                    {
                        var handle = engine.Rendering.Upload(page);
                        // Many sprites share one page, so a page is uploaded once and keyed by the
                        // engine's handle id, the same id the UI items carry.
                        if (!byHandle.ContainsKey(handle.Id))
                        {
                            byHandle[handle.Id] = UiSnapshot.Upload(page);
                            _textures.Add(byHandle[handle.Id]);
                        }
                    }
                }
            }
            // The 3D view's colour texture. A quad showing this id is marked as Picture, and Frame
            // gives it the peer's own render instead.
            int picture = engine.Rendering.ColorOf(ui.wrapper.texture).Id;
            foreach (var pass in engine.Rendering.Model.Passes)
            {
                foreach (var item in pass.Ui)
                {
                    var c = ToRaylib(item.Color);
                    if (item.Kind == UiItemKind.Quad)
                    {
                        var b = item.Rect;
                        RTexture? tex = !item.Texture.IsNone && byHandle.TryGetValue(item.Texture.Id, out var t) ? t : null;
                        // Engine UVs are fractions while raylib wants texels: x 0.25 on a page
                        // 1024 wide becomes 256.
                        var source = tex is RTexture tx ? new Rectangle(item.Uv.x * tx.Width, item.Uv.y * tx.Height, item.Uv.width * tx.Width, item.Uv.height * tx.Height) : default;
                        _quads.Add(new Quad(new Rectangle(b.x, b.y, b.width, b.height), source, tex, c, item.CornerRadius, item.Texture.Id == picture));
                    }
                    else if (item.Text is TextRun run && run.Font is not null)
                    {
                        foreach (var line in run.Lines)
                        {
                            // DrawTextEx places text by its top edge, so the scaled ascender is
                            // taken off the baseline. With ascender 48 at pixel size 64 and style
                            // size 32, the top lies 24 above the baseline.
                            float top = line.Baseline - run.Font.Ascender * run.Style.Size / run.Font.PixelSize;
                            _labels.Add(new Label(run.Source.Substring(line.Start, line.Length), new Vector2(run.Box.x + line.X, run.Box.y + top), run.Style.Size, run.Style.LetterSpacing, c));
                        }
                    }
                }
            }
            var entry = FontCatalog.Load(FontCatalog.DefaultFolder).Fonts[0];
            var codepoints = entry.Codepoints.ToArray();
            _font = Raylib.LoadFontEx(entry.Path, 96, codepoints, codepoints.Length);

            _picture = Raylib.LoadRenderTexture(ui.wrapper.texture.width, ui.wrapper.texture.height);
            var eye = ui.wrapper.camera.transform;
            // raylib takes a target point, not a direction, hence position plus forward. The view
            // is copied once, with up fixed to Y, so later camera moves or roll are not followed.
            _camera = new Camera3D(eye.position, eye.position + eye.forward, Vector3.UnitY, ui.wrapper.camera.fieldOfView, CameraProjection.Perspective);
            foreach (var r in ui.wrapper.root.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            {
                if (r.sharedMesh is KMesh mesh)
                {
                    _parts.Add(Make(r, mesh));
                }
            }
            _clipRoot = ui.cat_model!.transform;
            // Stays null when the mesh has no known model or the model has no such clip; Frame
            // then skins the bones as it finds them.
            _clip = ModelInstances.ModelOf(ui.cat3D!.renderer!.sharedMesh)?.FindClip("Idle0");
            // The page's animator stands aside; the plain program poses the bones itself.
            if (ui.cat3D_anim is not null)
            {
                ui.cat3D_anim.enabled = false;
            }
        }

        public void Frame()
        {
            // A fixed step keeps the sampled poses the same however long a frame really takes.
            _t += 1f / 60f;
            if (_clip is not null)
            {
                ModelInstances.Sample(_clip, _t, FindRoot(_clipRoot, _clip));
            }
            foreach (var p in _parts)
            {
                for (int b = 0; b < p.Palette.Length; b++)
                {
                    // Row-vector order: the bind pose takes a vertex into bone space, then the
                    // bone takes it to the world. Bones must be posed before this, and the results
                    // are world positions, which is why DrawMesh gets an identity transform.
                    p.Palette[b] = p.Mesh.bindposes[b] * p.R.bones[b]!.localToWorldMatrix;
                }
                Skinning.Deform(p.Mesh.vertices, p.Mesh.normals, p.Mesh.boneWeights, p.Palette, p.Shapes, p.Weights, p.Pos, p.Nrm);
                for (int i = 0; i < p.Source.Length; i++)
                {
                    var v = p.Pos[p.Source[i]];
                    p.Scratch[i * 3] = v.X; p.Scratch[i * 3 + 1] = v.Y; p.Scratch[i * 3 + 2] = v.Z;
                }
                // Buffer 0 holds positions and buffer 2 normals in raylib's mesh layout. This
                // upload must come before the next loop, which overwrites Scratch.
                Raylib.UpdateMeshBuffer<float>(p.Gpu, 0, p.Scratch.AsSpan(0, p.Source.Length * 3), 0);
                for (int i = 0; i < p.Source.Length; i++)
                {
                    var v = p.Nrm[p.Source[i]];
                    p.Scratch[i * 3] = v.X; p.Scratch[i * 3 + 1] = v.Y; p.Scratch[i * 3 + 2] = v.Z;
                }
                Raylib.UpdateMeshBuffer<float>(p.Gpu, 2, p.Scratch.AsSpan(0, p.Source.Length * 3), 0);
            }
            Raylib.BeginTextureMode(_picture);
            // Clearing to zero alpha lets the page show through around the cat when the picture is
            // drawn as a quad.
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.BeginMode3D(_camera);
            foreach (var p in _parts)
            {
                Raylib.DrawMesh(p.Gpu, p.Material, Matrix4x4.Identity);
            }
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.Black);
            foreach (var q in _quads)
            {
                if (q.Picture)
                {
                    var t = _picture.Texture;
                    // Render textures are stored bottom row first, so the negative source height
                    // turns the picture upright.
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), q.Dest, Vector2.Zero, 0, RColor.White);
                }
                else if (q.Texture is RTexture tex)
                {
                    Raylib.DrawTexturePro(tex, q.Source, q.Dest, Vector2.Zero, 0, q.Tint);
                }
                else
                {
                    var d = q.Dest;
                    float shorter = MathF.Min(d.Width, d.Height);
                    // raylib's roundness is the radius over half the shorter side: radius 10 on a
                    // 100 by 40 box gives 2 * 10 / 40 = 0.5. An empty box gets 0, which avoids
                    // dividing by zero.
                    Raylib.DrawRectangleRounded(d, shorter > 0 ? 2 * q.Radius / shorter : 0, 8, q.Tint);
                }
            }
            // Labels come after the whole quad list, so text lies on top whatever its place in the
            // passes.
            foreach (var l in _labels)
            {
                Raylib.DrawTextEx(_font, l.Text, l.At, l.Size, l.Spacing, l.Tint);
            }
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Looks below the given transform for one named like the model's first node, and falls
        /// back to the transform itself when there is no model or no match.
        /// </summary>
        private static Kiln.Core.Transform FindRoot(Kiln.Core.Transform t, ClipData clip)
        {
            var model = ModelInstances.ModelOf(t.GetComponentInChildren<SkinnedMeshRenderer>(true)?.sharedMesh);
            var name = model?.Nodes[0].Name;
            return name is null ? t : Find(t, name) ?? t;
        }

        /// <summary>
        /// Depth-first and starting with the transform itself, so the first match in child order
        /// wins.
        /// </summary>
        private static Kiln.Core.Transform? Find(Kiln.Core.Transform t, string name)
        {
            if (t.name == name)
            {
                return t;
            }
            for (int i = 0; i < t.childCount; i++)
            {
                if (Find(t.GetChild(i), name) is { } f)
                {
                    return f;
                }
            }
            return null;
        }

        private Part Make(SkinnedMeshRenderer r, KMesh mesh)
        {
            // Submeshes are merged into one index list, since the whole part is drawn with a
            // single material.
            var tris = Enumerable.Range(0, mesh.subMeshCount).SelectMany(mesh.GetTriangles).ToArray();
            var map = new Dictionary<int, int>();
            var src = new List<int>();
            var idx = new List<ushort>();
            foreach (var v in tris)
            {
                if (!map.TryGetValue(v, out int l))
                {
                    // Vertices are renumbered in order of first use, dropping unused ones:
                    // triangle indices 7, 9, 7 become 0, 1, 0 with src holding 7, 9.
                    map[v] = l = src.Count;
                    src.Add(v);
                }
                // raylib indices are 16 bits wide, so a part can address at most 65,536 distinct
                // vertices.
                idx.Add((ushort)l);
            }
            int n = src.Count;
            var m = new RMesh { VertexCount = n, TriangleCount = idx.Count / 3 };
            // These arrays come from raylib's allocator because UnloadMesh frees them with it.
            // Sizes are in bytes: 12 for three floats, 8 for two, 2 per index. Positions and
            // normals are not filled here; Frame uploads them before the first draw.
            m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
            m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Count * 2));
            for (int i = 0; i < n; i++)
            {
                int v = src[i];
                var uv = mesh.uv.Length > v ? mesh.uv[v] : Vector2.Zero;
                m.TexCoords[i * 2] = uv.X;
                m.TexCoords[i * 2 + 1] = uv.Y;
            }
            for (int i = 0; i < idx.Count; i++)
            {
                m.Indices[i] = idx[i];
            }
            // The true flag asks for dynamic buffers, as Frame rewrites positions and normals each
            // time. The call also stores the GL ids in m, so it must precede the copy into Part.
            Raylib.UploadMesh(ref m, true);
            var material = Raylib.LoadMaterialDefault();
            if (r.sharedMaterial?.mainTexture is Kiln.Rendering.Texture2D coat)
            {
                var tex = UiSnapshot.Upload(coat);
                // Coats join the atlas pages in _textures so that Dispose releases both.
                _textures.Add(tex);
                Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, tex);
            }
            return new Part
            {
                R = r, Mesh = mesh, Gpu = m, Source = src.ToArray(), Material = material,
                Palette = new Matrix4x4[r.bones.Length], Pos = new Vector3[mesh.vertexCount], Nrm = new Vector3[mesh.vertexCount],
                Scratch = new float[n * 3],
                Shapes = Enumerable.Range(0, mesh.blendShapeCount).Select(mesh.GetBlendShape).ToList(),
                Weights = Enumerable.Range(0, mesh.blendShapeCount).Select(i => r.GetBlendShapeWeight(i) / 100f).ToArray(),
            };
        }

        public void Dispose()
        {
            foreach (var p in _parts)
            {
                Raylib.UnloadMesh(p.Gpu);
            }
            foreach (var t in _textures)
            {
                Raylib.UnloadTexture(t);
            }
            Raylib.UnloadRenderTexture(_picture);
            Raylib.UnloadFont(_font);
        }
    }
}
