using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>The camera the UI pages draw through; one for the run, kept across scene loads.</summary>
public static class StageCamera
{
    public const string ObjectName = "Stage Camera";

    private static Camera? s_camera;

    /// <summary>The stage camera, made on first use.</summary>
    public static Camera Ensure()
    {
        if (s_camera is null || !s_camera)
        {
            var go = new GameObject(ObjectName) { layer = 5 };
            KilnObject.DontDestroyOnLoad(go);
            s_camera = go.AddComponent<Camera>();
            s_camera.depth = 100;
            s_camera.cullingMask = 1 << 5;
        }
        return s_camera;
    }
}
