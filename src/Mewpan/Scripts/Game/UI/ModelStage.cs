namespace Mewpan;

/// <summary>
/// A 3D view inside a page: the scene object <see cref="node"/>, far from every scene, seen by a
/// camera of its own into a render texture that the page's graph shows. Models put under the
/// node go on <see cref="Layer"/>, which only these cameras draw.
/// </summary>
public sealed class ModelStage
{
    /// <summary>The engine layer of page previews (the UI layer).</summary>
    public const int Layer = 5;

    // Each stage stands in its own spot so that previews never see each other.
    private static int s_count;

    public readonly GameObject root;
    public readonly Transform node;
    public readonly Camera camera;
    public readonly RenderTexture texture;
    public readonly UiView3D view;

    /// <param name="name">The node's object name ("3DCatNode").</param>
    /// <param name="graph">The placeholder that shows the picture.</param>
    /// <param name="eye">Where the camera stands, relative to the node.</param>
    /// <param name="look">The point it looks at, relative to the node.</param>
    public ModelStage(string name, GGraph graph, Vector3 eye, Vector3 look, float fieldOfView = 30f)
    {
        var spot = new Vector3(5000f + 100f * s_count++, -2000f, 0f);
        root = new GameObject(name + "Stage") { layer = Layer };
        root.transform.position = spot;
        KilnObject.DontDestroyOnLoad(root);
        var n = new GameObject(name) { layer = Layer };
        node = n.transform;
        node.SetParent(root.transform, false);

        int w = Math.Max(1, (int)MathF.Round(graph.width)), h = Math.Max(1, (int)MathF.Round(graph.height));
        var eyeObject = new GameObject(name + "Camera") { layer = Layer };
        eyeObject.transform.SetParent(root.transform, false);
        eyeObject.transform.localPosition = eye;
        eyeObject.transform.LookAt(spot + look);
        camera = eyeObject.AddComponent<Camera>();
        camera.cullingMask = 1 << Layer;
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 50f;
        camera.depth = 50f;
        // Clear to nothing: the page's own backdrop shows around the model.
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.clearFlags = ClearFlags.ColorAndDepth;
        view = new UiView3D(camera, w, h);
        texture = view.renderTexture;
        texture.name = name + "Picture";
        graph.SetView3D(view);
    }

    /// <summary>Puts a model under the node, on the preview layer, at the node's origin.</summary>
    public void Hold(GameObject model)
    {
        SetLayer(model.transform, Layer);
        model.transform.SetParent(node, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = Vector3.One;
    }

    /// <summary>Turns the camera on while the page shows it and off otherwise.</summary>
    public void SetShowing(bool showing) => camera.enabled = showing;

    public static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }
}
