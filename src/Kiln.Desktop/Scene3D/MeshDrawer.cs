/*
 * Keeps a GpuMesh per mesh id and a shader program per scene kind, and draws a pass's items with
 * them. Create, Update and Release maintain the mesh table; Draw looks each item up there, gets
 * its program from ProgramFor, and changes blend state or shader only when the next item needs it.
 * Programs and the two fallback textures are made on first use. Items are drawn in the order the
 * pass lists them, with no sorting here. Every drawing and disposal call needs the window's
 * graphics context.
 */
using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;
using KMaterial = Kiln.Rendering.Material;
using KTexture = Kiln.Rendering.Texture2D;

namespace Kiln.Desktop.Scene3D;

/// <summary>
/// The window's 3D drawing: meshes uploaded per sub-mesh, the scene shaders, and a pass's items
/// drawn through its camera, opaque ones with depth writes, transparent and additive ones over
/// them without. It leaves depth testing and culling off and plain alpha blending on.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    // Depth 0..1 of the engine's projections to OpenGL's -1..1.
    private static readonly Matrix4x4 s_glDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    /// <summary>
    /// Indexed by the numeric value of the kind, so the enum's values have to run from zero without
    /// gaps. A null entry has not been compiled successfully.
    /// </summary>
    private readonly Program?[] _programs = new Program?[Enum.GetValues<SceneShaders.Kind>().Length];
    private uint _white;
    private uint _black;

    /// <summary>Why a scene shader failed to compile, or null.</summary>
    public string? Problem { get; private set; }

    private sealed class Program
    {
        public Shader Shader;
        /// <summary>
        /// Uniform locations. A name the compiled shader lacks gives -1, which OpenGL ignores when
        /// set, so the kinds can share one set of fields.
        /// </summary>
        public int Mvp, Model, Color, Tex, Mask, LightDir, LightColor, Ambient, CamPos, Process, Gloss;
    }

    public void Create(int id, Kiln.Rendering.Mesh mesh) => _meshes[id] = new GpuMesh(mesh);

    public void Update(int id, Kiln.Rendering.Mesh mesh)
    {
        // A mesh that fits is rewritten in place, which avoids new GPU buffers. Otherwise, for a
        // static mesh, a changed vertex or sub-mesh count or an unknown id, the old buffers are
        // freed and the mesh is uploaded afresh.
        if (_meshes.TryGetValue(id, out var gpu) && gpu.Fits(mesh))
        {
            gpu.UpdateDeformed(mesh);
            return;
        }
        gpu?.Dispose();
        _meshes[id] = new GpuMesh(mesh);
    }

    public void Release(int id)
    {
        if (_meshes.Remove(id, out var gpu))
        {
            gpu.Dispose();
        }
    }

    /// <summary>Draws the pass's 3D items into the current viewport; <paramref name="textureId"/> gives the GL texture of an image, or 0.</summary>
    public void Draw(RenderPass pass, DirectionalLight light, Kiln.Core.Color ambientColor, Func<KTexture, uint> textureId)
    {
        if (_white == 0)
        {
            _white = Solid(255);
            _black = Solid(0);
        }
        // Sends the quads raylib has batched so far before the state changes below; otherwise they
        // would be drawn later, over the meshes and under different state.
        Rlgl.DrawRenderBatchActive();
        // Matrices multiply row vectors, so the transforms read left to right. The last factor
        // turns z into 2z - w, taking depth 0 to -1 and 1 to 1 after the divide.
        var viewProj = pass.View * pass.Projection * s_glDepth;
        // The view matrix takes world to camera, so the translation of its inverse is the camera's
        // world position.
        Matrix4x4.Invert(pass.View, out var camToWorld);
        var camPos = camToWorld.Translation;
        var lightDir = light.Direction;
        var lightColor = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        var ambient = new Vector3(ambientColor.r, ambientColor.g, ambientColor.b);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Program? current = null;
        // Matches no real mode, so the first drawn item always sets blending and depth writes.
        int blend = -1;
        foreach (ref readonly var item in pass.Meshes)
        {
            // The unsigned comparison rejects a negative sub-mesh index along with one past the
            // end. Items without an uploaded mesh are skipped too.
            if (!_meshes.TryGetValue(item.Mesh.Id, out var gpu) || (uint)item.SubMesh >= (uint)gpu.SubMeshes.Length)
            {
                continue;
            }
            var mat = item.Material;
            var kind = SceneShaders.KindOf(mat.shader);
            var prog = ProgramFor(kind);
            if (prog is null)
            {
                continue;
            }
            // 0 is opaque, 1 alpha and 2 additive. The additive kind wins even when the item is
            // flagged transparent; an item of another kind becomes alpha blended by its flag or by
            // its kind.
            int wantBlend = kind == SceneShaders.Kind.Additive ? 2 : item.Transparent || kind is SceneShaders.Kind.Transparent or SceneShaders.Kind.Blob ? 1 : 0;
            if (wantBlend != blend)
            {
                blend = wantBlend;
                SetBlend(blend);
            }
            // Uniform values belong to a program, so light and camera values, constant through the
            // pass, are sent only on a switch. The per-item ones below are sent each time.
            if (!ReferenceEquals(prog, current))
            {
                current = prog;
                Rlgl.EnableShader(prog.Shader.Id);
                SetVec3(prog.LightDir, lightDir);
                SetVec3(prog.LightColor, lightColor);
                SetVec3(prog.Ambient, ambient);
                SetVec3(prog.CamPos, camPos);
            }
            var props = item.Properties;
            var world = item.World;
            Rlgl.SetUniformMatrix(prog.Mvp, world * viewProj);
            Rlgl.SetUniformMatrix(prog.Model, world);
            // A value in the item's property block overrides the material's, here and for the
            // floats and textures below.
            var c = props is not null && props.colors.TryGetValue(KMaterial.ColorProperty, out var pc) ? pc : mat.GetColor(KMaterial.ColorProperty);
            var color = new Vector4(c.r, c.g, c.b, c.a);
            Rlgl.SetUniform(prog.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
            SetFloat(prog.Process, props is not null && props.floats.TryGetValue("_Process", out var pp) ? pp : mat.GetFloat("_Process"));
            // Gloss falls back to 0.3 when neither the block nor the material has it.
            SetFloat(prog.Gloss, props is not null && props.floats.TryGetValue("_Gloss", out var pg) ? pg : mat.HasProperty("_Gloss") ? mat.GetFloat("_Gloss") : 0.3f);
            Bind(0, prog.Tex, Texture(props, mat, KMaterial.MainTextureProperty), _white, textureId);
            if (kind == SceneShaders.Kind.Cat)
            {
                // The mask goes to a second texture unit of our own shader (no material map slot involved).
                Bind(1, prog.Mask, Texture(props, mat, "_Mask"), _black, textureId);
            }
            foreach (var chunk in gpu.SubMeshes[item.SubMesh])
            {
                if (chunk.Triangles > 0 && Rlgl.EnableVertexArray(chunk.Mesh.VaoId))
                {
                    // Draws from the start of the index buffer bound in the vertex array. Stopping
                    // at Triangles * 3 indices leaves out those that reach past the live vertices.
                    Rlgl.DrawVertexArrayElements(0, chunk.Triangles * 3, null);
                    Rlgl.DisableVertexArray();
                }
            }
        }
        // Unit 1 is cleared first so that unit 0 is the active one afterwards, where raylib's own
        // drawing expects to bind its textures.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // The last item may have been transparent and left depth writes off, which would also stop
        // a later depth clear from working.
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void SetBlend(int mode)
    {
        // Blended items still test against the depth buffer but do not write to it, so they cannot
        // hide something drawn after them.
        if (mode == 0)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        Rlgl.SetBlendMode(mode == 2 ? BlendMode.Additive : BlendMode.Alpha);
    }

    private static KTexture? Texture(MaterialPropertyBlock? props, KMaterial mat, string name) =>
        props is not null && props.textures.TryGetValue(name, out var t) ? t : mat.GetTexture(name);

    private static void Bind(int slot, int location, KTexture? texture, uint fallback, Func<KTexture, uint> textureId)
    {
        // Both a missing texture and one for which the callback returns 0 end up on the fallback,
        // so the sampler always has an image.
        uint id = texture is null ? 0 : textureId(texture);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id != 0 ? id : fallback);
        // A sampler uniform takes the number of the texture unit, not the texture's id.
        int s = slot;
        Rlgl.SetUniform(location, &s, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int location, float f) => Rlgl.SetUniform(location, &f, (int)ShaderUniformDataType.Float, 1);

    private static uint Solid(byte v)
    {
        // One pixel with full alpha whatever the grey value. The upload copies it, so the array
        // need only stay pinned during the call.
        var px = new byte[] { v, v, v, 255 };
        fixed (byte* p = px)
        {
            return Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        }
    }

    private Program? ProgramFor(SceneShaders.Kind kind)
    {
        int k = (int)kind;
        if (_programs[k] is Program ready)
        {
            return ready;
        }
        var shader = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment(kind));
        // On a failed compile raylib can hand back its default shader instead of id 0, so both
        // count as failure. Problem keeps the first message, and Draw skips the item when null is
        // returned.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Problem ??= $"the {kind} scene shader did not compile (see raylib's warning above)";
            return null;
        }
        var p = new Program
        {
            Shader = shader,
            Mvp = Raylib.GetShaderLocation(shader, "u_mvp"),
            Model = Raylib.GetShaderLocation(shader, "u_model"),
            Color = Raylib.GetShaderLocation(shader, "u_color"),
            Tex = Raylib.GetShaderLocation(shader, "u_tex"),
            Mask = Raylib.GetShaderLocation(shader, "u_mask"),
            LightDir = Raylib.GetShaderLocation(shader, "u_lightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "u_lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "u_ambient"),
            CamPos = Raylib.GetShaderLocation(shader, "u_camPos"),
            Process = Raylib.GetShaderLocation(shader, "u_process"),
            Gloss = Raylib.GetShaderLocation(shader, "u_gloss"),
        };
        _programs[k] = p;
        return p;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            m.Dispose();
        }
        _meshes.Clear();
        foreach (var p in _programs)
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
        System.Array.Clear(_programs);
        // The two fallback textures are created together, so testing one covers both. Zeroing them
        // prevents a second unload.
        if (_white != 0)
        {
            Rlgl.UnloadTexture(_white);
            Rlgl.UnloadTexture(_black);
            _white = _black = 0;
        }
    }
}
