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
