using System.Runtime.InteropServices;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// Everything one frame shows, built by Kiln and drawn by the host's backend: the camera passes
/// in drawing order (base cameras by depth, each followed by its overlay stack; canvases without
/// a camera in a last screen-space pass), the sun and the ambient light. The model holds handles,
/// never native objects. It is reused frame to frame and stops allocating once its pools are warm.
/// </summary>
public sealed class RenderModel
{
    private readonly List<RenderPass> _pool = new();
    private int _count;

    /// <summary>Window size in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Passes in drawing order.</summary>
    public ReadOnlySpan<RenderPass> Passes => CollectionsMarshal.AsSpan(_pool)[.._count];

    public DirectionalLight Light { get; set; } = DirectionalLight.Default;

    public Color Ambient { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>Frames begun so far.</summary>
    public long FrameNumber { get; private set; }

    /// <summary>Starts a new frame of the given window size, dropping what the last one held.</summary>
    public void Begin(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        for (int i = 0; i < _count; i++)
        {
            _pool[i].Reset();
        }
        _count = 0;
        Light = DirectionalLight.Default;
        Ambient = new Color(0.4f, 0.4f, 0.45f);
        FrameNumber++;
    }

    /// <summary>Appends a pass drawing into the whole window, clearing nothing; the caller sets the rest.</summary>
    public RenderPass AddPass(string name)
    {
        if (_count == _pool.Count)
        {
            _pool.Add(new RenderPass());
        }
        var pass = _pool[_count++];
        pass.Name = name;
        pass.TargetWidth = Width;
        pass.TargetHeight = Height;
        pass.Viewport = new Rect(0, 0, Width, Height);
        return pass;
    }

    /// <summary>The UI items of every pass, in drawing order (for tests and tools; allocates).</summary>
    public List<UiItem> AllUi()
    {
        var all = new List<UiItem>();
        foreach (var p in Passes)
        {
            all.AddRange(p.Ui);
        }
        return all;
    }
}
