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

    /// <summary>What the camera clears before drawing (an overlay camera never clears colour).</summary>
    public ClearFlags clearFlags = ClearFlags.ColorAndDepth;

    /// <summary>The part of the target drawn into, 0..1 from the top-left.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>True for a parallel projection <see cref="orthographicSize"/> half-heights tall.</summary>
    public bool orthographic;

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>Draw into this texture instead of the window (a 3D view inside the UI); null for the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>World to camera (left-handed: +Z forward), ignoring the transform's scale; row-vector convention.</summary>
    public System.Numerics.Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var pose = System.Numerics.Matrix4x4.CreateFromQuaternion(t.rotation) * System.Numerics.Matrix4x4.CreateTranslation(t.position);
            return System.Numerics.Matrix4x4.Invert(pose, out var view) ? view : System.Numerics.Matrix4x4.Identity;
        }
    }

    /// <summary>Camera to clip space for a view of the given aspect (width / height), depth 0..1.</summary>
    public System.Numerics.Matrix4x4 ProjectionFor(float aspect)
    {
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        float near = Math.Max(1e-4f, nearClipPlane);
        float far = Math.Max(near * 1.001f, farClipPlane);
        return orthographic
            ? System.Numerics.Matrix4x4.CreateOrthographicLeftHanded(2f * orthographicSize * aspect, 2f * orthographicSize, near, far)
            : System.Numerics.Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Math.Clamp(fieldOfView, 0.1f, 179f) * (MathF.PI / 180f), aspect, near, far);
    }

    /// <summary>The enabled base camera with the lowest depth that draws to the window (the scene camera), or null.</summary>
    public static Camera? main
    {
        get
        {
            Prune();
            Camera? best = null;
            foreach (var c in s_enabled)
            {
                // A camera drawing into a texture (a 3D view in a page) never stands for the scene.
                if (c.renderType == CameraRenderType.Base && c.targetTexture is null && (best is null || c.depth < best.depth))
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

    internal static List<Camera> Enabled => s_enabled;

    /// <summary>Forgets cameras of engines dropped without a shutdown (tests make many engines).</summary>
    internal static void ForgetOtherEngines() => Prune();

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
