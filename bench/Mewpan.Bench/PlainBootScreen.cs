using System.Numerics;
using Kiln.Rendering;
using Raylib_cs;

namespace Mewpan.Bench;

/// <summary>
/// The desktop frame's peer: the boot screen's shapes and texts drawn with plain Raylib-cs and
/// nothing of Kiln at draw time. The shapes and texts are taken once from a composed boot frame;
/// rounded rectangles go through a small distance-field shader in rlgl quads (the usual way to get
/// soft rounded corners from raylib), texts through a raylib font of the same face and DrawTextEx.
/// </summary>
public sealed class PlainBootScreen : IDisposable
{
    private const string Vs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        out vec4 fragColor;
        flat out vec3 shape;
        void main() { local = vertexTexCoord; fragColor = vertexColor; shape = vec3(abs(vertexTexCoord), vertexPosition.z); gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    private const string Fs = """
        #version 330
        in vec2 local;
        in vec4 fragColor;
        flat in vec3 shape;
        out vec4 finalColor;
        void main() { vec2 q = abs(local) - (shape.xy - vec2(shape.z)); float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.z; finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0)); }
        """;

    private readonly record struct Shape(Vector2 A, Vector2 B, Vector2 C, Vector2 D, float HalfW, float HalfH, float Radius, Color Color);

    private readonly record struct Label(string Text, Vector2 Position, float Size, float Spacing, Color Color);

    private PlainBootScreen(string fontPath, int[] codepoints)
    {
        _shader = Raylib.LoadShaderFromMemory(Vs, Fs);
        _font = Raylib.LoadFontEx(fontPath, 96, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The screen written as text lines, for a child process that starts from nothing but raylib.</summary>
    public static string[] Capture(RenderModel model)
    {
        var lines = new List<string>();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var pass in model.Passes)
        {
            foreach (var item in pass.Ui)
            {
                var c = $"{B(item.Color.r)} {B(item.Color.g)} {B(item.Color.b)} {B(item.Color.a)}";
                if (item.Kind == UiItemKind.Quad)
                {
                    var r = item.Rect;
                    var m = item.Transform;
                    var pts = new[] { new Vector2(r.x, r.y), new(r.x, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.y) }.Select(p => Vector2.Transform(p, m));
                    lines.Add(string.Format(inv, "S {0} {1} {2} {3} {4}", string.Join(" ", pts.Select(p => string.Format(inv, "{0} {1}", p.X, p.Y))), r.width / 2, r.height / 2, item.CornerRadius, c));
                }
                else if (item.Text is TextRun run && run.Font is FontAsset f)
                {
                    foreach (var line in run.Lines)
                    {
                        float top = line.Baseline - f.Ascender * run.Style.Size / f.PixelSize;
                        lines.Add(string.Format(inv, "L {0} {1} {2} {3} {4} {5}", run.Box.x + line.X, run.Box.y + top,
                            run.Style.Size * (f.Ascender + f.Descender) / f.PixelSize, run.Style.LetterSpacing, c, run.Source.Substring(line.Start, line.Length)));
                    }
                }
            }
        }
        return lines.ToArray();
    }

    /// <summary>Loads a captured screen (needs an open window).</summary>
    public static PlainBootScreen FromLines(string[] lines, string fontPath, int[] codepoints)
    {
        var screen = new PlainBootScreen(fontPath, codepoints);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var line in lines)
        {
            var f = line.Split(' ');
            float F(int i) => float.Parse(f[i], inv);
            if (f[0] == "S")
            {
                var c = new Color(byte.Parse(f[12]), byte.Parse(f[13]), byte.Parse(f[14]), byte.Parse(f[15]));
                screen._shapes.Add(new Shape(new(F(1), F(2)), new(F(3), F(4)), new(F(5), F(6)), new(F(7), F(8)), F(9), F(10), F(11), c));
                screen._order.Add(true);
            }
            else
            {
                var c = new Color(byte.Parse(f[5]), byte.Parse(f[6]), byte.Parse(f[7]), byte.Parse(f[8]));
                screen._labels.Add(new Label(string.Join(' ', f[9..]), new(F(1), F(2)), F(3), F(4), c));
                screen._order.Add(false);
            }
        }
        return screen;
    }

    private readonly List<Shape> _shapes = new();
    private readonly List<Label> _labels = new();
    // In screen order: true for the next shape, false for the next label.
    private readonly List<bool> _order = new();
    private readonly Shader _shader;
    private readonly Font _font;

    /// <summary>Copies what <paramref name="model"/> shows; the font file is the one the game's font atlas was made from.</summary>
    public static PlainBootScreen From(RenderModel model, string fontPath, int[] codepoints) => FromLines(Capture(model), fontPath, codepoints);

    public int Count => _shapes.Count + _labels.Count;

    /// <summary>Draws the screen into the current framebuffer (between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        Raylib.ClearBackground(Color.Black);
        int shape = 0, label = 0;
        bool shading = false;
        foreach (bool isShape in _order)
        {
            if (isShape)
            {
                if (!shading)
                {
                    Raylib.BeginShaderMode(_shader);
                    shading = true;
                }
                var s = _shapes[shape++];
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(s.Color.R, s.Color.G, s.Color.B, s.Color.A);
                V(s.A, -s.HalfW, -s.HalfH, s.Radius);
                V(s.B, -s.HalfW, s.HalfH, s.Radius);
                V(s.C, s.HalfW, s.HalfH, s.Radius);
                V(s.D, s.HalfW, -s.HalfH, s.Radius);
                Rlgl.End();
            }
            else
            {
                if (shading)
                {
                    Raylib.EndShaderMode();
                    shading = false;
                }
                var l = _labels[label++];
                Raylib.DrawTextEx(_font, l.Text, l.Position, l.Size, l.Spacing, l.Color);
            }
        }
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadFont(_font);
    }

    private static void V(Vector2 p, float u, float v, float r)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, r);
    }

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
