using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;
using KColor = Kiln.Core.Color;
using RColor = Raylib_cs.Color;

namespace Kiln.Desktop;

/// <summary>
/// Draws a <see cref="RenderModel"/> with raylib into an off-screen target of the window's size,
/// which is then shown on the window and can be saved as PNG at any time after the frame.
/// </summary>
public sealed unsafe class FrameRenderer : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;
    private const int DrawQuads = 0x0007;

    private readonly FontLibrary _fonts;
    private readonly Shader _rounded;
    private readonly bool _hasShader;
    private RenderTexture2D _target;
    private bool _scissor;
    private Rect _scissorRect;

    /// <summary>The textures textured UI items draw from.</summary>
    public TextureStore Textures { get; } = new();
    private bool _hasTarget;

    /// <summary>Needs an open window; loads the fonts of <paramref name="fontFolder"/>.</summary>
    public FrameRenderer(string fontFolder)
    {
        _fonts = new FontLibrary(fontFolder);
        _rounded = Raylib.LoadShaderFromMemory(RoundedRectShader.Vertex, RoundedRectShader.Fragment);
        _hasShader = _rounded.Id != 0 && _rounded.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Why the UI font could not be loaded (text then uses raylib's built-in font), or null.</summary>
    public string? FontProblem => _fonts.Problem;

    /// <summary>Raised once per unknown font name a text asks for.</summary>
    public event Action<string>? Warning
    {
        add => _fonts.Missing += value;
        remove => _fonts.Missing -= value;
    }

    /// <summary>Why rectangles fall back to raylib's own rounded shapes (no soft edge, no rotation), or null.</summary>
    public string? ShaderProblem => _hasShader ? null : "the UI rectangle shader did not compile (see raylib's warning above)";

    /// <summary>True once a frame has been drawn.</summary>
    public bool HasFrame { get; private set; }

    /// <summary>Draws the window passes of the frame into the off-screen target (resized to the model's size when needed).</summary>
    public void Draw(RenderModel model)
    {
        EnsureTarget(model.Width, model.Height);
        Raylib.BeginTextureMode(_target);
        // Colour blends as usual; alpha adds up so the target stays opaque wherever something opaque lies below.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var pass in model.Passes)
        {
            if (!pass.Target.IsNone)
            {
                continue;
            }
            if ((pass.Clear & ClearFlags.Color) != 0)
            {
                Raylib.ClearBackground(ToRaylib(pass.ClearColor with { a = 1f }));
            }
            foreach (ref readonly var item in pass.Ui)
            {
                Clip(item);
                if (item.Kind == UiItemKind.Quad && !item.Texture.IsNone)
                {
                    DrawImage(item);
                }
                else if (item.Kind == UiItemKind.Quad)
                {
                    DrawRect(item);
                }
                else
                {
                    DrawText(item);
                }
            }
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        HasFrame = true;
    }

    /// <summary>Copies the last frame to the current render target (the window between BeginDrawing and EndDrawing).</summary>
    public void Blit()
    {
        if (!_hasTarget)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var tex = _target.Texture;
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Saves the last frame as an RGB PNG; returns an error text when it cannot.</summary>
    public string? SavePng(string path)
    {
        if (!HasFrame)
        {
            return "no frame has been drawn yet";
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8)
            {
                data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            }
            if (data is null || size <= 0)
            {
                return "the frame could not be encoded as PNG";
            }
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using var file = File.Create(full);
                file.Write(new ReadOnlySpan<byte>(data, size));
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write '{path}': {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return null;
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
        if (_hasShader)
        {
            Raylib.UnloadShader(_rounded);
        }
        _fonts.Dispose();
        Textures.Dispose();
    }

    // Clipped items draw inside their clip rectangle; the scissor changes only when the clip does.
    private void Clip(in UiItem item)
    {
        if (item.Clipped == _scissor && (!item.Clipped || item.Clip == _scissorRect))
        {
            return;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
        }
        _scissor = item.Clipped;
        _scissorRect = item.Clip;
        if (_scissor)
        {
            var c = item.Clip;
            Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(c.y), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
        }
    }

    private void DrawImage(in UiItem c)
    {
        if (!Textures.TryGet(c.Texture, out var tex))
        {
            return;
        }
        Raylib.EndShaderMode();
        var b = c.Rect;
        var uv = c.Uv;
        var source = new Rectangle(uv.x * tex.Width, uv.y * tex.Height, uv.width * tex.Width, uv.height * tex.Height);
        var tint = ToRaylib(c.Grayed ? Grey(c.Color) : c.Color);
        float turn = MathF.Atan2(c.Transform.M12, c.Transform.M11) * (180f / MathF.PI);
        var centre = b.center;
        Raylib.DrawTexturePro(tex, source, new Rectangle(centre.X, centre.Y, b.width, b.height), new Vector2(b.width / 2f, b.height / 2f), turn, tint);
    }

    // A greyed image keeps its brightness but loses its colour (the tint can only approximate it).
    private static KColor Grey(KColor c)
    {
        float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
        return new KColor(l * 0.85f + 0.1f, l * 0.85f + 0.1f, l * 0.85f + 0.1f, c.a * 0.8f);
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(width, height);
        _hasTarget = true;
    }

    private void DrawRect(in UiItem c)
    {
        var b = c.Rect;
        var color = ToRaylib(c.Color);
        if (!_hasShader)
        {
            float shorter = MathF.Min(b.width, b.height);
            Raylib.DrawRectangleRounded(new Rectangle(b.x, b.y, b.width, b.height), shorter > 0 ? 2f * c.CornerRadius / shorter : 0f, 12, color);
            return;
        }
        Raylib.BeginShaderMode(_rounded);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var centre = b.center;
        float turn = MathF.Atan2(c.Transform.M12, c.Transform.M11);
        var (sin, cos) = MathF.SinCos(turn);
        var ax = new Vector2(cos, sin) * (b.width / 2f);
        var ay = new Vector2(-sin, cos) * (b.height / 2f);
        // Counter-clockwise on screen from the top-left, as raylib's own quads.
        float hw = b.width / 2f, hh = b.height / 2f, r = c.CornerRadius;
        Corner(centre - ax - ay, -hw, -hh, r);
        Corner(centre - ax + ay, -hw, hh, r);
        Corner(centre + ax + ay, hw, hh, r);
        Corner(centre + ax - ay, hw, -hh, r);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 p, float localX, float localY, float radius)
    {
        Rlgl.TexCoord2f(localX, localY);
        Rlgl.Vertex3f(p.X, p.Y, radius);
    }

    // Lines as Kiln laid them out, each drawn with the raylib font of the run's font name.
    private void DrawText(in UiItem c)
    {
        if (c.Text is not TextRun run || run.Font is null)
        {
            return;
        }
        Raylib.EndShaderMode();
        var font = _fonts.Get(run.Font.Name);
        float size = run.Style.Size;
        float spacing = run.Style.LetterSpacing;
        var tint = ToRaylib(c.Color);
        var box = run.Box;
        foreach (var line in run.Lines)
        {
            var text = run.Source.Substring(line.Start, line.Length) + (line.Ellipsis ? "..." : "");
            float top = line.Baseline - run.Font.Ascender * size / run.Font.PixelSize;
            // Raylib's own width of the line keeps its alignment inside the laid-out line.
            float w = Raylib.MeasureTextEx(font, text, size, spacing).X;
            float x = line.X + (line.Width - w) * ((int)run.Style.Horizontal * 0.5f);
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(box.x + x), MathF.Round(box.y + top)), size, spacing, tint);
        }
    }

    private static RColor ToRaylib(KColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.a * 255f), 0, 255));
}
