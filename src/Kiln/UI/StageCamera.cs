using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>The camera the UI pages draw through; one for the run, kept across scene loads.</summary>
public static class StageCamera
{
    public const string ObjectName = "Stage Camera";

    private static Camera? s_camera;
    private static Engine? s_engine;

    /// <summary>The layer the stage camera draws (the game's definition sets it at start-up).</summary>
    public static int Layer { get; set; } = 5;

    /// <summary>The stage camera's depth: above the scene cameras.</summary>
    public static float Depth { get; set; } = 100f;

    /// <summary>The stage camera if it exists.</summary>
    public static Camera? Current => s_camera is not null && s_camera && Engine.HasCurrent && ReferenceEquals(s_engine, Engine.Current) ? s_camera : null;

    /// <summary>
    /// Keeps the stage camera drawing over the scene: stacked as an overlay on the main camera
    /// when there is one, else a camera of its own.
    /// </summary>
    public static void Follow()
    {
        if (Current is not Camera stage)
        {
            return;
        }
        var main = Camera.main;
        if (main is not null && !ReferenceEquals(main, stage) && main.renderType == CameraRenderType.Base)
        {
            if (!main.cameraStack.Contains(stage))
            {
                stage.renderType = CameraRenderType.Overlay;
                main.cameraStack.Add(stage);
            }
            return;
        }
        if (stage.renderType == CameraRenderType.Overlay && (main is null || ReferenceEquals(main, stage)))
        {
            stage.renderType = CameraRenderType.Base;
        }
    }

    /// <summary>The stage camera, made on first use.</summary>
    public static Camera Ensure()
    {
        // A camera of an engine that was dropped (tests) is not this world's.
        if (Current is null)
        {
            s_engine = Engine.Current;
            var go = new GameObject(ObjectName) { layer = Layer };
            KilnObject.DontDestroyOnLoad(go);
            s_camera = go.AddComponent<Camera>();
            s_camera.depth = Depth;
            s_camera.cullingMask = 1 << Layer;
        }
        return s_camera!;
    }
}
