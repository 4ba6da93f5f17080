using System.Numerics;
using Kiln.Core;
using Kiln.Gui;

namespace Kiln.Rendering;

/// <summary>
/// Fills the render model from the world: one pass per enabled base camera in depth order, each
/// followed by the overlay cameras of its stack; 3D sources in every pass whose mask holds their
/// layer; canvases in the pass of their camera, and those without one in a last screen-space pass.
/// </summary>
public static class FrameComposer
{
    private static readonly List<Camera> s_bases = new();

    public static void Compose(RenderSystem system, int width, int height)
    {
        var model = system.Model;
        model.Begin(width, height);
        if (!Engine.HasCurrent)
        {
            return;
        }
        Camera.ForgetOtherEngines();
        Light.ApplyTo(model);
        s_bases.Clear();
        foreach (var c in Camera.Enabled)
        {
            if (c.renderType == CameraRenderType.Base && c.isActiveAndEnabled && !c.IsDestroyRequested)
            {
                s_bases.Add(c);
            }
        }
        // Insertion sort: stable by depth, and no allocation.
        for (int i = 1; i < s_bases.Count; i++)
        {
            var c = s_bases[i];
            int j = i - 1;
            for (; j >= 0 && s_bases[j].depth > c.depth; j--)
            {
                s_bases[j + 1] = s_bases[j];
            }
            s_bases[j + 1] = c;
        }
        int mask = 0;
        foreach (var b in s_bases)
        {
            mask |= b.cullingMask;
            foreach (var o in b.cameraStack)
            {
                if (IsOverlay(o))
                {
                    mask |= o.cullingMask;
                }
            }
        }
        SkinnedMeshRenderer.SkinFrame(system, mask);
        foreach (var b in s_bases)
        {
            var basePass = AddCameraPass(system, b, null);
            foreach (var o in b.cameraStack)
            {
                if (IsOverlay(o))
                {
                    AddCameraPass(system, o, basePass);
                }
            }
        }
        Canvas.DrawAll(system);
        if (system.CullHiddenUi)
        {
            foreach (var pass in model.Passes)
            {
                pass.CullHiddenUi();
            }
        }
        if (model.Passes.Length == 0)
        {
            // Nothing to show still shows a defined black window.
            var empty = model.AddPass("Screen UI");
            empty.Clear = ClearFlags.ColorAndDepth;
        }
    }

    private static bool IsOverlay(Camera? o) => o is not null && o && o.renderType == CameraRenderType.Overlay && o.isActiveAndEnabled && !o.IsDestroyRequested;

    /// <summary>The last pass drawing into the window with no camera, added (clearing black if nothing before it cleared the window) on first use.</summary>
    public static RenderPass ScreenPass(RenderModel model)
    {
        var passes = model.Passes;
        if (passes.Length > 0 && passes[^1].Camera is null && passes[^1].Target.IsNone)
        {
            return passes[^1];
        }
        bool windowCleared = false;
        foreach (var p in passes)
        {
            windowCleared |= p.Target.IsNone && (p.Clear & ClearFlags.Color) != 0;
        }
        var pass = model.AddPass("Screen UI");
        pass.Clear = windowCleared ? ClearFlags.Depth : ClearFlags.ColorAndDepth;
        pass.ClearColor = Color.black;
        pass.Projection = Matrix4x4.CreateOrthographicOffCenter(0, model.Width, model.Height, 0, -1, 1);
        return pass;
    }

    private static RenderPass AddCameraPass(RenderSystem system, Camera camera, RenderPass? basePass)
    {
        var model = system.Model;
        var pass = model.AddPass(camera.gameObject.name);
        pass.Camera = camera;
        pass.IsOverlay = basePass is not null;
        if (basePass is not null)
        {
            pass.Target = basePass.Target;
            pass.TargetWidth = basePass.TargetWidth;
            pass.TargetHeight = basePass.TargetHeight;
            pass.Viewport = basePass.Viewport;
            // Overlays draw over their base: at most the depth is cleared.
            pass.Clear = camera.clearFlags & ClearFlags.Depth;
        }
        else
        {
            if (camera.targetTexture is RenderTexture rt && rt)
            {
                pass.Target = system.Upload(rt);
                pass.TargetWidth = rt.width;
                pass.TargetHeight = rt.height;
            }
            var r = camera.rect;
            float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
            float x1 = Math.Clamp(r.xMax, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            pass.Viewport = new Rect(x0 * pass.TargetWidth, y0 * pass.TargetHeight, Math.Max(0f, x1 - x0) * pass.TargetWidth, Math.Max(0f, y1 - y0) * pass.TargetHeight);
            pass.Clear = camera.clearFlags;
        }
        pass.ClearColor = camera.backgroundColor;
        pass.CullingMask = camera.cullingMask;
        pass.View = camera.worldToCameraMatrix;
        var vp = pass.Viewport;
        pass.Projection = camera.ProjectionFor(vp.height > 0f ? vp.width / vp.height : 1f);
        foreach (var source in system.SourceList)
        {
            if ((pass.CullingMask & (1 << (source.Layer & 31))) != 0)
            {
                source.Collect(pass, system);
            }
        }
        MeshOrder.Sort(pass);
        return pass;
    }
}
