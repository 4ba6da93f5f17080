using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;
using KTexture = Kiln.Rendering.Texture2D;
using Material = Kiln.Rendering.Material;

namespace Kiln.Desktop.Scene3D;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// OpenGL's own enum values, as SetBlendFactorsSeparate takes plain integers.
    /// </summary>
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    // Depth 0..1 of the engine's projections to OpenGL's -1..1.
    private static readonly Matrix4x4 s_glDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    /// <summary>Draws the pass's 3D items into the current target, whose height in pixels is <paramref name="targetHeight"/>.</summary>
    public void DrawMeshes(RenderPass pass, RenderModel model, int targetHeight)
    {
        if (pass.MeshCount == 0)
        {
            return;
        }
        if (_white == 0)
        {
            _white = Solid(255, 255, 255);
            _black = Solid(0, 0, 0);
        }
        // Shapes still queued in raylib's batch must reach the target now, or they would be drawn
        // after the meshes and cover them.
        Rlgl.DrawRenderBatchActive();
        var vp = pass.Viewport;
        // OpenGL counts y from the bottom: in a target 720 high, a viewport at y 100 and 200 high
        // starts at 720 - 300 = 420.
        Rlgl.Viewport((int)vp.x, targetHeight - (int)(vp.y + vp.height), (int)vp.width, (int)vp.height);
        if ((pass.Clear & ClearFlags.Depth) != 0 && (pass.Clear & ClearFlags.Color) == 0)
        {
            Rlgl.ClearScreenBuffers();
        }
        // Vectors are rows, so the factors apply left to right and the depth change comes last:
        // depth 0 becomes -1, 0.5 becomes 0 and 1 stays 1.
        var viewProj = pass.View * pass.Projection * s_glDepth;
        Matrix4x4.Invert(pass.View, out var camToWorld);
        var camPos = camToWorld.Translation;
        var light = model.Light;
        var lightDir = light.Direction;
        var lightColor = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
        var ambient = new Vector3(model.Ambient.r, model.Ambient.g, model.Ambient.b);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Null and -1 match no item, so the first one drawn sets both program and blending.
        Program? current = null;
        int blend = -1;
        foreach (ref readonly var item in pass.Meshes)
        {
            // The unsigned compare also catches a negative submesh: -1 becomes 4294967295.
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
            // Additive is tested first, so it wins even on an item marked transparent.
            int wantBlend = kind == SceneShaders.Kind.Additive ? 2 : item.Transparent || kind is SceneShaders.Kind.Transparent or SceneShaders.Kind.Blob ? 1 : 0;
            if (wantBlend != blend)
            {
                blend = wantBlend;
                SetBlend(blend);
            }
            // Light and camera hold for the whole pass and a program keeps its uniforms, so they
            // are sent only on a switch.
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
            var c = props is not null && props.colors.TryGetValue(Material.ColorProperty, out var pc) ? pc : mat.GetColor(Material.ColorProperty);
            var color = new Vector4(c.r, c.g, c.b, c.a);
            Rlgl.SetUniform(prog.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
            SetFloat(prog.Process, props is not null && props.floats.TryGetValue("_Process", out var pp) ? pp : mat.GetFloat("_Process"));
            // The item's property block wins over the material, and 0.3 serves when neither has a
            // gloss.
            SetFloat(prog.Gloss, props is not null && props.floats.TryGetValue("_Gloss", out var pg) ? pg : mat.HasProperty("_Gloss") ? mat.GetFloat("_Gloss") : 0.3f);
            BindTexture(0, prog.Tex, Texture(props, mat, Material.MainTextureProperty), _white);
            if (kind == SceneShaders.Kind.Cat)
            {
                // Black reads as 0, below the shader's 0.5 discard limit, so a missing mask hides
                // nothing.
                BindTexture(1, prog.Mask, Texture(props, mat, "_Mask"), _black);
            }
            foreach (var chunk in gpu.SubMeshes[item.SubMesh])
            {
                if (Rlgl.EnableVertexArray(chunk.Mesh.VaoId))
                {
                    // Three indices a triangle, from the start of the bound index buffer: 100
                    // triangles read 300.
                    Rlgl.DrawVertexArrayElements(0, chunk.Mesh.TriangleCount * 3, null);
                    Rlgl.DisableVertexArray();
                }
            }
        }
        // Slot 0 is unbound last so that it stays the active one for raylib's later texture binds.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // A blended item may have left depth writes off, and a later depth clear would then do
        // nothing.
        Rlgl.EnableDepthMask();
        // Back to the blending the window's UI uses.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    /// <summary>
    /// Modes 1 and 2 still test depth against opaque items but do not write it, so a blended
    /// surface cannot hide what is drawn behind it later.
    /// </summary>
    private static void SetBlend(int mode)
    {
        switch (mode)
        {
            case 0:
                Rlgl.EnableDepthMask();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
            case 1:
                Rlgl.DisableDepthMask();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
            default:
                Rlgl.DisableDepthMask();
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
        }
    }

    private KTexture? Texture(MaterialPropertyBlock? props, Material mat, string name) =>
        props is not null && props.textures.TryGetValue(name, out var t) ? t : mat.GetTexture(name);

    private void BindTexture(int slot, int location, KTexture? texture, uint fallback)
    {
        uint id = texture is not null && _textures.TryGetValue(texture, out var found) ? found : fallback;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        // A sampler uniform takes the slot number, not the texture's id.
        int s = slot;
        Rlgl.SetUniform(location, &s, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int location, float f) => Rlgl.SetUniform(location, &f, (int)ShaderUniformDataType.Float, 1);
}
