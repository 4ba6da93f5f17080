using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// What one camera draws: clear its target's viewport, draw the 3D items through its view and
/// projection, then the UI items on top in pixels of the viewport. Passes are pooled by the
/// model and reused frame to frame; their lists keep their capacity.
/// </summary>
public sealed class RenderPass
{
    private readonly List<MeshItem> _meshes = new();
    private readonly List<UiItem> _ui = new();
    private bool[] _hidden = new bool[64];
    private Rect[] _bounds = new Rect[64];

    /// <summary>The camera that made the pass; null for the final screen-space UI pass.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>A name for logs and tests: the camera's object name, or "Screen UI".</summary>
    public string Name { get; set; } = "";

    /// <summary>True for a camera drawn over its base camera's pass.</summary>
    public bool IsOverlay { get; set; }

    /// <summary>Where it draws: none for the window, else an off-screen target.</summary>
    public RenderTargetHandle Target { get; set; }

    /// <summary>Size in pixels of the target (the window's or the render texture's).</summary>
    public int TargetWidth { get; set; }

    public int TargetHeight { get; set; }

    public ClearFlags Clear { get; set; }

    public Color ClearColor { get; set; }

    /// <summary>The part of the target drawn into, in its pixels (origin top-left).</summary>
    public Rect Viewport { get; set; }

    /// <summary>World to camera: left-handed, +X right, +Y up, +Z forward (row-vector convention, v * M).</summary>
    public Matrix4x4 View { get; set; } = Matrix4x4.Identity;

    /// <summary>Camera to clip space, depth 0 (near) to 1 (far); the backend adapts it to its API.</summary>
    public Matrix4x4 Projection { get; set; } = Matrix4x4.Identity;

    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    public ReadOnlySpan<MeshItem> Meshes => CollectionsMarshal.AsSpan(_meshes);

    public ReadOnlySpan<UiItem> Ui => CollectionsMarshal.AsSpan(_ui);

    public int MeshCount => _meshes.Count;

    public int UiCount => _ui.Count;

    /// <summary>Adds a 3D item; items on layers outside the culling mask are dropped.</summary>
    public void AddMesh(in MeshItem item)
    {
        if ((CullingMask & (1 << (item.Layer & 31))) != 0)
        {
            _meshes.Add(item);
        }
    }

    public void AddUi(in UiItem item) => _ui.Add(item);

    /// <summary>The 3D items for sorting in place (opaque front to back, transparent back to front).</summary>
    public Span<MeshItem> MeshesForSorting() => CollectionsMarshal.AsSpan(_meshes);

    /// <summary>
    /// Drops UI items that a later opaque, unturned solid rectangle hides entirely (a software
    /// rasteriser pays for every covered pixel). The rounded corners and the soft one-pixel edge
    /// of the cover are kept out of the covered area.
    /// </summary>
    public void CullHiddenUi()
    {
        int n = _ui.Count;
        if (n < 2)
        {
            return;
        }
        if (_hidden.Length < n)
        {
            _hidden = new bool[Math.Max(n, _hidden.Length * 2)];
        }
        Array.Clear(_hidden, 0, n);
        if (_bounds.Length < n)
        {
            _bounds = new Rect[_hidden.Length];
        }
        var items = CollectionsMarshal.AsSpan(_ui);
        for (int i = 0; i < n; i++)
        {
            _bounds[i] = Bounds(items[i]);
        }
        bool any = false;
        for (int i = n - 1; i > 0; i--)
        {
            if (_hidden[i] || !Covers(items[i], out var cover))
            {
                continue;
            }
            for (int j = i - 1; j >= 0; j--)
            {
                if (!_hidden[j] && Inside(_bounds[j], cover))
                {
                    _hidden[j] = true;
                    any = true;
                }
            }
        }
        if (!any)
        {
            return;
        }
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (!_hidden[i])
            {
                items[kept++] = items[i];
            }
        }
        _ui.RemoveRange(kept, n - kept);
    }

    // The area a solid item paints fully opaque, or false when it paints none for sure.
    private static bool Covers(in UiItem item, out Rect cover)
    {
        cover = default;
        if (item.Kind != UiItemKind.Quad || !item.Texture.IsNone || item.Color.a < 1f
            || item.Transform.M11 != 1f || item.Transform.M22 != 1f || item.Transform.M12 != 0f || item.Transform.M21 != 0f)
        {
            return false;
        }
        var r = item.Rect;
        float inset = item.CornerRadius + 1f;
        cover = new Rect(r.x + item.Transform.M31 + inset, r.y + item.Transform.M32 + inset, r.width - 2f * inset, r.height - 2f * inset);
        if (item.Clipped)
        {
            cover = Rect.Intersect(cover, item.Clip);
        }
        return cover.width > 0f && cover.height > 0f;
    }

    // Where an item can paint: its transformed rectangle, or for a text its glyphs.
    private static Rect Bounds(in UiItem item)
    {
        Rect r;
        if (item.Kind == UiItemKind.Text)
        {
            if (item.Text is not TextRun run || run.Quads.Length == 0)
            {
                return new Rect(item.Rect.x, item.Rect.y, 0, 0);
            }
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (ref readonly var q in run.Quads)
            {
                x0 = Math.Min(x0, q.Screen.x);
                y0 = Math.Min(y0, q.Screen.y);
                x1 = Math.Max(x1, q.Screen.xMax);
                y1 = Math.Max(y1, q.Screen.yMax);
            }
            r = new Rect(run.Box.x + x0, run.Box.y + y0, x1 - x0, y1 - y0);
        }
        else
        {
            r = item.Rect;
        }
        var m = item.Transform;
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        var c = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Inside(Rect r, Rect cover) => r.x >= cover.x && r.y >= cover.y && r.xMax <= cover.xMax && r.yMax <= cover.yMax;

    internal void Reset()
    {
        _meshes.Clear();
        _ui.Clear();
        Camera = null;
        Name = "";
        IsOverlay = false;
        Target = RenderTargetHandle.None;
        Clear = ClearFlags.None;
        ClearColor = Color.black;
        View = Matrix4x4.Identity;
        Projection = Matrix4x4.Identity;
        CullingMask = -1;
    }
}
