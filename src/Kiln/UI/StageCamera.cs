using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>The camera the UI pages draw through; one for the run, kept across scene loads.</summary>
public static class StageCamera
{
    public const string ObjectName = "Stage Camera";

    private static Camera? s_camera;

    /// <summary>The layer the stage camera draws (the game's definition sets it at start-up).</summary>
    public static int Layer { get; set; } = 5;

    /// <summary>The stage camera's depth: above the scene cameras.</summary>
    public static float Depth { get; set; } = 100f;

    /// <summary>The stage camera, made on first use.</summary>
    public static Camera Ensure()
    {
        if (s_camera is null || !s_camera)
        {
            var go = new GameObject(ObjectName) { layer = Layer };
            KilnObject.DontDestroyOnLoad(go);
            s_camera = go.AddComponent<Camera>();
            s_camera.depth = Depth;
            s_camera.cullingMask = 1 << Layer;
        }
        return s_camera;
    }
}
