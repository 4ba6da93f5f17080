using Kiln.Rendering;

namespace Kiln.Desktop;

// The 3D part of the backend: mesh resources and the drawing of a pass's 3D items. The pass loop
// has set the viewport (width × height pixels) and cleared; it switches to the UI afterwards.
public sealed partial class DesktopBackend
{
    /// <summary>Draws the 3D items of a pass through its View and Projection (left-handed, depth 0..1; GL needs depth -1..1 and column vectors).</summary>
    private void DrawMeshes(RenderPass pass, int width, int height)
    {
        // Meshes are counted but not yet made in the window: nothing to draw them with.
        _ = pass;
        _ = width;
        _ = height;
    }
}
