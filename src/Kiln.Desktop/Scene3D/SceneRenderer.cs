/*
 * Owns the GPU side of the scene: meshes, textures and render targets are stored under their
 * handle ids by the create and update methods, read while drawing, and freed by the release
 * methods or Dispose. DrawTargetPasses binds each pass's target, clears its colour if asked and
 * hands over to DrawMeshes, which gets its shaders from ProgramFor, compiled on first use. These
 * calls need the window's OpenGL context, so they belong between opening and closing the window.
 */
using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;
using KColor = Kiln.Core.Color;
using KTexture = Kiln.Rendering.Texture2D;
using RColor = Raylib_cs.Color;

namespace Kiln.Desktop.Scene3D;

/// <summary>
/// Draws the 3D items of camera passes with the scene shaders: meshes, textures and render
/// targets the backend made, opaque items with depth writes, transparent and additive ones over
/// them without. Works between the window's other drawing; it leaves depth testing and culling off.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, GpuMesh> _meshes = new();
    /// <summary>
    /// Keyed by object identity, because materials refer to textures by object. _textureById leads
    /// from a handle to that object, so the two maps must change together.
    /// </summary>
    private readonly Dictionary<KTexture, uint> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, KTexture> _textureById = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    /// <summary>
    /// Indexed by the kind's number; null until ProgramFor has built that kind.
    /// </summary>
    private readonly Program?[] _programs = new Program?[Enum.GetValues<SceneShaders.Kind>().Length];
    private uint _white;
    private uint _black;

    /// <summary>Why a scene shader failed to compile, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// A linked shader with its uniform locations, looked up once. A uniform the variant does not
    /// use can have location -1, and OpenGL ignores writes to it.
    /// </summary>
    private sealed class Program
    {
        public Shader Shader;
        public int Mvp, Model, Color, Tex, Mask, LightDir, LightColor, Ambient, CamPos, Process, Gloss;
    }

    /// <summary>
    /// Expects an id not in use; UpdateMesh is the one that disposes what it replaces.
    /// </summary>
    public void CreateMesh(MeshHandle handle, Kiln.Rendering.Mesh mesh) => _meshes[handle.Id] = new GpuMesh(mesh);

    public void UpdateMesh(MeshHandle handle, Kiln.Rendering.Mesh mesh)
    {
        // Data that fits the existing GPU mesh is rewritten in place; otherwise the mesh is
        // rebuilt. An unknown handle leaves gpu null and simply gets a new mesh.
        if (_meshes.TryGetValue(handle.Id, out var gpu) && gpu.Fits(mesh))
        {
            gpu.UpdateDeformed(mesh);
            return;
        }
        gpu?.Dispose();
        _meshes[handle.Id] = new GpuMesh(mesh);
    }

    public void ReleaseMesh(MeshHandle handle)
    {
        if (_meshes.Remove(handle.Id, out var gpu))
        {
            gpu.Dispose();
        }
    }

    public void CreateTexture(TextureHandle handle, KTexture texture)
    {
        _textures[texture] = Load(texture);
        _textureById[handle.Id] = texture;
    }

    public void UpdateTexture(TextureHandle handle, KTexture texture)
    {
        // The release comes first: the map holds one GL id per texture object, and storing a new
        // one would lose the old id before it was unloaded.
        ReleaseTexture(handle);
        CreateTexture(handle, texture);
    }

    public void ReleaseTexture(TextureHandle handle)
    {
        // The first map yields the object that keys the second; an unknown handle stops there and
        // unloads nothing.
        if (_textureById.Remove(handle.Id, out var tex) && _textures.Remove(tex, out var id))
        {
            Rlgl.UnloadTexture(id);
        }
    }

    public void CreateTarget(RenderTargetHandle handle, int width, int height) => _targets[handle.Id] = Raylib.LoadRenderTexture(width, height);

    public void ReleaseTarget(RenderTargetHandle handle)
    {
        if (_targets.Remove(handle.Id, out var rt))
        {
            Raylib.UnloadRenderTexture(rt);
        }
    }

    /// <summary>The raylib texture of a render target's colour, for drawing it in the UI.</summary>
    public Raylib_cs.Texture2D? TargetTexture(RenderTargetHandle handle) => _targets.TryGetValue(handle.Id, out var rt) ? rt.Texture : null;

    /// <summary>Draws every pass that goes into a render target (call outside any other texture mode).</summary>
    public void DrawTargetPasses(RenderModel model)
    {
        foreach (var pass in model.Passes)
        {
            // Skips passes without a target and those whose target is not, or no longer,
            // registered.
            if (pass.Target.IsNone || !_targets.TryGetValue(pass.Target.Id, out var rt))
            {
                continue;
            }
            Raylib.BeginTextureMode(rt);
            // Colour is cleared here because DrawMeshes returns early on a pass without meshes; an
            // empty pass still clears its target.
            if ((pass.Clear & ClearFlags.Color) != 0)
            {
                Raylib.ClearBackground(ToRaylib(pass.ClearColor));
            }
            DrawMeshes(pass, model, rt.Texture.Height);
            Raylib.EndTextureMode();
        }
    }

    private uint Load(KTexture texture)
    {
        uint id;
        // Pinned so the garbage collector cannot move the pixels while they are uploaded.
        fixed (byte* p = texture.pixels)
        {
            // Alpha8 has one byte a pixel, which shaders then read from the red channel; other
            // formats are taken as four bytes a pixel.
            var format = texture.format == TextureFormat.Alpha8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
            id = Rlgl.LoadTexture(p, texture.width, texture.height, format, 1);
        }
        var t = new Raylib_cs.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return id;
    }

    private uint Solid(byte r, byte g, byte b)
    {
        var px = new byte[] { r, g, b, 255 };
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
        // raylib can return its default shader when compiling fails, so that id counts as a
        // failure too. Problem keeps the first message, and DrawMeshes skips the item on null.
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

    /// <summary>
    /// Clamping before the cast keeps bright values from wrapping: 1.2 gives 306, held at 255.
    /// Halves round to even, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static RColor ToRaylib(KColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
        {
            m.Dispose();
        }
        _meshes.Clear();
        foreach (var id in _textures.Values)
        {
            Rlgl.UnloadTexture(id);
        }
        _textures.Clear();
        _textureById.Clear();
        foreach (var rt in _targets.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }
        _targets.Clear();
        foreach (var p in _programs)
        {
            if (p is not null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
        // DrawMeshes makes both textures together, so a zero _white means there is no _black
        // either.
        if (_white != 0)
        {
            Rlgl.UnloadTexture(_white);
            Rlgl.UnloadTexture(_black);
        }
    }
}
