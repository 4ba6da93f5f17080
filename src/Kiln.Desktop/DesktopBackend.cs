using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Desktop;

/// <summary>
/// Draws the render model with raylib, straight into the window: passes into render textures
/// first, then the window's passes in order; each pass clears, draws its 3D items through its
/// camera, then its UI items in one batch. Resource handles map to raylib textures and targets.
/// It counts like the headless backend, so the same resource checks hold in the window.
/// Needs an open window; every call comes from the main thread.
/// </summary>
public sealed partial class DesktopBackend : CountingBackend, IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly Shader _rect, _glyph, _grey;
    private readonly bool _hasShader;
    private int _targetWidth, _targetHeight;
    private bool _offscreen;

    public DesktopBackend()
    {
        _rect = Raylib.LoadShaderFromMemory(UiShader.RectVertex, UiShader.RectFragment);
        _glyph = Raylib.LoadShaderFromMemory(UiShader.TexturedVertex, UiShader.GlyphFragment);
        _grey = Raylib.LoadShaderFromMemory(UiShader.TexturedVertex, UiShader.GreyFragment);
        _hasShader = Compiled(_rect) && Compiled(_glyph) && Compiled(_grey);
        _glTexture = GlTexture;
    }

    /// <summary>Why UI items draw degraded (no rounded corners, no crisp text), or null.</summary>
    public string? ShaderProblem => _hasShader ? null : "the UI shaders did not compile (see raylib's warning above)";

    /// <summary>Problems met while drawing (a font with no atlas), once each.</summary>
    public event Action<string>? Warning;

    /// <summary>Draws the frame into the current framebuffer (the window, between BeginDrawing and EndDrawing).</summary>
    public override void Draw(RenderModel model)
    {
        base.Draw(model);
        _frame = model;
        DrawTargets(model);
        DrawWindowPasses(model, model.Width, model.Height);
    }

    // Passes into render textures draw first, so the window's UI shows this frame's 3D views.
    private void DrawTargets(RenderModel model)
    {
        foreach (var pass in model.Passes)
        {
            if (!pass.Target.IsNone && _targets.TryGetValue(pass.Target.Id, out var rt))
            {
                Raylib.BeginTextureMode(rt);
                _offscreen = true;
                DrawPass(pass, rt.Texture.Width, rt.Texture.Height);
                _offscreen = false;
                Raylib.EndTextureMode();
            }
        }
    }

    private void DrawWindowPasses(RenderModel model, int width, int height)
    {
        bool multisampled = BeginMultisample(width, height);
        foreach (var pass in model.Passes)
        {
            if (pass.Target.IsNone)
            {
                DrawPass(pass, width, height);
            }
        }
        if (multisampled)
        {
            EndMultisample(width, height);
        }
    }

    private void DrawPass(RenderPass pass, int targetWidth, int targetHeight)
    {
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        var vp = pass.Viewport;
        int x = (int)MathF.Round(vp.x), y = (int)MathF.Round(vp.y), w = (int)MathF.Round(vp.width), h = (int)MathF.Round(vp.height);
        if (w <= 0 || h <= 0)
        {
            return;
        }
        bool whole = x == 0 && y == 0 && w == targetWidth && h == targetHeight;
        Rlgl.DrawRenderBatchActive();
        if ((pass.Clear & ClearFlags.Color) != 0)
        {
            if (!whole)
            {
                Raylib.BeginScissorMode(x, y, w, h);
            }
            // A render texture keeps the clear colour's alpha, so a 3D view in a page can show the page around its model.
            Raylib.ClearBackground(ToRaylib(_offscreen ? pass.ClearColor : pass.ClearColor with { a = 1f }));
            if (!whole)
            {
                Raylib.EndScissorMode();
            }
        }
        // The viewport's origin is its top-left; GL counts from the bottom.
        Rlgl.Viewport(x, targetHeight - y - h, w, h);
        if (pass.MeshCount > 0)
        {
            DrawMeshes(pass, w, h);
        }
        if (pass.UiCount > 0)
        {
            BeginUi(w, h);
            DrawUi(pass, x, y);
            EndUi();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private void BeginUi(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        if (_offscreen)
        {
            // Colour blends as usual; alpha adds up so a render texture stays opaque wherever something opaque lies below.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else
        {
            // The window's alpha is never seen: plain blending, the rasteriser's fast path.
            Raylib.BeginBlendMode(BlendMode.Alpha);
        }
        _shader = UiKind.None;
    }

    private void EndUi()
    {
        EndClip();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
    }

    private enum UiKind { None, Rect, Glyph, Image, Grey }

    private UiKind _shader;

    // Changing shader ends the batch, so items of one kind in a row share a draw call.
    private void Use(UiKind kind)
    {
        if (kind == _shader || !_hasShader)
        {
            return;
        }
        _shader = kind;
        switch (kind)
        {
            case UiKind.Rect: Raylib.BeginShaderMode(_rect); break;
            case UiKind.Glyph: Raylib.BeginShaderMode(_glyph); break;
            case UiKind.Grey: Raylib.BeginShaderMode(_grey); break;
            default: Raylib.EndShaderMode(); break;
        }
    }

    private static bool Compiled(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    public void Dispose()
    {
        ReleaseMultisample();
        ReleaseNative();
        _meshDrawer.Dispose();
        foreach (var s in new[] { _rect, _glyph, _grey })
        {
            if (Compiled(s))
            {
                Raylib.UnloadShader(s);
            }
        }
    }

    private static Color ToRaylib(Kiln.Core.Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
