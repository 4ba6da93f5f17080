using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// A view into the scene. Base cameras draw in depth order; each draws its stack of overlay
/// cameras after itself, so a UI camera can sit over the level.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_enabled = new();

    private Engine? _owner;

    public CameraRenderType renderType = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn after this base camera, in order.</summary>
    public List<Camera> cameraStack = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;

    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;

    /// <summary>Base cameras draw from low to high depth.</summary>
    public float depth;

    public Color backgroundColor = new(0.98f, 0.93f, 0.86f);

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>The enabled base camera with the lowest depth (the scene camera), or null.</summary>
    public static Camera? main
    {
        get
        {
            Prune();
            Camera? best = null;
            foreach (var c in s_enabled)
            {
                if (c.renderType == CameraRenderType.Base && (best is null || c.depth < best.depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    public static int allCamerasCount
    {
        get
        {
            Prune();
            return s_enabled.Count;
        }
    }

    public static IReadOnlyList<Camera> allCameras
    {
        get
        {
            Prune();
            return s_enabled;
        }
    }

    // Cameras of an engine that was dropped without shutting down (tests, a restarted world) are forgotten.
    private static void Prune()
        => s_enabled.RemoveAll(static c => c.IsDestroyed || !Engine.HasCurrent || !ReferenceEquals(c._owner, Engine.Current));

    protected internal override void OnEnable()
    {
        _owner = Engine.Current;
        s_enabled.Add(this);
    }

    protected internal override void OnDisable() => ReferenceLists.Remove(s_enabled, this);
}
