using Kiln.Physics;
using Kiln.Templates;

namespace Mewpan;

public sealed partial class ViewerDemo
{
    public const int FoodLayer = 8;
    public const int PotLayer = 9;
    public const int PlateLayer = 10;
    public const int FloorLayer = 11;

    /// <summary>Where the food is let go, above the pan's middle.</summary>
    public static readonly Vector3 DropHeight = new(0.03f, 1.1f, 0.02f);

    /// <summary>Inner radius of the pan's flat bottom, and the height of its rim.</summary>
    public const float PanBottomRadius = 0.36f;
    public const float PanRimHeight = 0.14f;

    /// <summary>Radius of the pan's rim.</summary>
    public const float PanRimRadius = 0.47f;

    /// <summary>Height of the pan's inner floor over its base.</summary>
    public const float PanFloor = 0.035f;

    private static readonly PhysicMaterial s_panSurface = new(0.55f, 0.25f);
    private static readonly PhysicMaterial s_foodSurface = new(0.6f, 0.25f);

    private Transform? _pan;
    private Transform? _plate;
    private Vector3 _catHead;
    private readonly List<string> _foods = new();
    private GameObject? _flyer;
    private float _flyTime;

    /// <summary>The food templates the drops take in turn.</summary>
    public IReadOnlyList<string> foods => _foods;

    /// <summary>The pan's centre on the floor.</summary>
    public Vector3 pan_position => _pan?.position ?? Vector3.Zero;

    private void BuildScene()
    {
        var cam = view!;
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 30f;
        cam.transform.position = new Vector3(0.05f, 2.3f, 4.2f);
        cam.transform.LookAt(new Vector3(0.05f, 0.55f, -0.3f));
        RenderSettings.shadowFloorY = 0;

        Instantiate("Prefabs/Scene/Kitchen_Play.prefab", null);
        var floor = new GameObject("Floor") { layer = FloorLayer };
        var ground = floor.AddComponent<BoxCollider>();
        ground.center = new Vector3(0, -0.05f, 0);
        ground.size = new Vector3(12, 0.1f, 12);

        _pan = BuildPan(new Vector3(-0.35f, 0, 0.25f));

        var plate = new GameObject("Plate") { layer = PlateLayer };
        plate.transform.position = new Vector3(0.5f, 0, -0.3f);
        var rest = plate.AddComponent<BoxCollider>();
        rest.center = new Vector3(0, 0.02f, 0);
        rest.size = new Vector3(0.8f, 0.04f, 0.8f);
        Instantiate("Prefabs/Items/Plate.prefab", plate.transform);
        _plate = plate.transform;

        var cat = Instantiate("Prefabs/Cats/Cat_2001_Big.prefab", null);
        if (cat is not null)
        {
            cat.transform.position = new Vector3(0.5f, 0, -0.95f);
            _catHead = new Vector3(0.5f, Top(cat) + 0.18f, -0.95f);
        }
        else
        {
            _catHead = new Vector3(0.5f, 1f, -0.95f);
        }

        foreach (var a in package!.ActiveManifest!.Assets)
        {
            if (a.Address.StartsWith(ResConfig.ResPath + "Prefabs/Food/", StringComparison.Ordinal))
            {
                _foods.Add(a.Address[ResConfig.ResPath.Length..]);
            }
        }
        _foods.Sort(StringComparer.Ordinal);
    }

    // A pan the food can rest in: a thick base whose top is the pan's floor and a ring of wall
    // boxes up to the rim, all one kinematic compound body as the level's pans are.
    private Transform BuildPan(Vector3 at)
    {
        var pan = new GameObject("Pan") { layer = PotLayer };
        pan.transform.position = at;
        var body = pan.AddComponent<Rigidbody>();
        body.isKinematic = true;
        pan_body = body;
        var bottom = pan.AddComponent<BoxCollider>();
        bottom.center = new Vector3(0, PanFloor - 0.1f, 0);
        bottom.size = new Vector3(0.76f, 0.2f, 0.76f);
        bottom.material = s_panSurface;
        // The pan's wall rises outwards from the edge of its floor to the rim: each box lies on that slope.
        var foot = new Vector2(PanBottomRadius, PanFloor);
        var lip = new Vector2(PanRimRadius, PanRimHeight);
        var along = Vector2.Normalize(lip - foot);
        var inward = new Vector2(-along.Y, along.X);
        const float thickness = 0.04f;
        var middle = (foot + lip) / 2 - inward * (thickness / 2);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(inward.X, inward.Y));
        const int walls = 16;
        for (int i = 0; i < walls; i++)
        {
            var ring = new GameObject("Wall " + i) { layer = PotLayer };
            ring.transform.SetParent(pan.transform, false);
            ring.transform.localEulerAngles = new Vector3(0, 360f * i / walls, 0);
            var wall = new GameObject("Slope") { layer = PotLayer };
            wall.transform.SetParent(ring.transform, false);
            wall.transform.localPosition = new Vector3(0, middle.Y, middle.X);
            wall.transform.localRotation = tilt;
            var box = wall.AddComponent<BoxCollider>();
            box.size = new Vector3(MathF.Tau * PanRimRadius / walls + 0.02f, thickness, Vector2.Distance(foot, lip) + 0.03f);
            box.material = s_panSurface;
        }
        Instantiate("Prefabs/Items/Pot.prefab", pan.transform);
        return pan.transform;
    }

    // A fresh food each drop, the next in the package's list: its collider is the convex hull of its model.
    private void Drop()
    {
        if (food_body is not null)
        {
            Destroy(food_body.gameObject);
            food_body = null;
        }
        var food = new GameObject("Food") { layer = FoodLayer };
        var address = _foods.Count > 0 ? _foods[_food++ % _foods.Count] : null;
        var shown = address is null ? null : Instantiate(address, food.transform);
        var hull = food.AddComponent<MeshCollider>();
        var points = shown is null ? new List<Vector3>() : Vertices(shown);
        if (points.Count < 4)
        {
            points = new List<Vector3> { new(-0.1f, 0, -0.1f), new(0.1f, 0, -0.1f), new(0, 0, 0.1f), new(0, 0.12f, 0) };
        }
        hull.SetPoints(points);
        hull.material = s_foodSurface;
        var body = food.AddComponent<Rigidbody>();
        body.mass = 0.3f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        food.transform.position = _pan!.position + DropHeight;
        food.transform.localEulerAngles = new Vector3(14, 40, 8);
        body.angularVelocity = new Vector3(1f, 0, -1.2f);
        food_body = body;
        Debug.Log($"viewer: demo drops {address ?? "a box"}");
    }

    /// <summary>
    /// Where the food's collider lies against the pan: the height of its lowest point over the pan's
    /// floor, and the middle of its bounds in the pan's space.
    /// </summary>
    public (float Low, Vector3 Middle) FoodPlace()
    {
        var hull = food_body?.GetComponent<MeshCollider>();
        if (hull is null || hull.points.Length == 0)
        {
            return (float.NaN, new Vector3(float.NaN));
        }
        var toWorld = hull.transform.localToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in hull.points)
        {
            var w = Vector3.Transform(v, toWorld) - pan_position;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min.Y - PanFloor, (min + max) / 2);
    }

    private void SetProcess(float process)
    {
        if (food_body is null)
        {
            return;
        }
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Process", process);
        foreach (var r in food_body.GetComponentsInChildren<Renderer>(true))
        {
            r.SetPropertyBlock(process > 0 ? block : null);
        }
    }

    // A food flown along the arc again and again, the trail behind it.
    private GameObject? Fly(string template)
    {
        _flyer = new GameObject("Flyer");
        if (_foods.Count > 0)
        {
            Instantiate(_foods[0], _flyer.transform);
        }
        _flyTime = 0;
        _flyer.transform.position = Arc(0);
        var tail = Instantiate("Prefabs/VFX/" + template + ".prefab", _flyer.transform);
        return tail;
    }

    private void FlyStep()
    {
        if (_flyer is null)
        {
            return;
        }
        const float flight = 1.1f, pause = 0.5f;
        _flyTime = (_flyTime + Time.deltaTime) % (flight + pause);
        float t = Math.Min(_flyTime / flight, 1f);
        _flyer.transform.position = Arc(t);
        _flyer.transform.localEulerAngles = new Vector3(t * 360f, 0, 0);
    }

    private void HideFlyer()
    {
        if (_flyer is not null)
        {
            Destroy(_flyer);
            _flyer = null;
        }
    }

    private GameObject? Instantiate(string address, Transform? parent)
    {
        var h = package!.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + address);
        if (h.AssetObject is not ObjectDocument doc)
        {
            Debug.LogError($"viewer: demo cannot show '{address}': {h.LastError}");
            return null;
        }
        return DocumentBuilder.Instantiate(doc, parent);
    }

    // Model vertices in world space (bind pose for skinned meshes, as the viewer frames them).
    private static List<Vector3> Vertices(GameObject shown)
    {
        var points = new List<Vector3>();
        foreach (var r in shown.GetComponentsInChildren<Renderer>(true))
        {
            var mesh = r is SkinnedMeshRenderer s ? s.sharedMesh : r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null)
            {
                continue;
            }
            var space = r is SkinnedMeshRenderer sk && sk.rootBone?.parent is Transform p ? p : r.transform;
            var m = space.localToWorldMatrix;
            foreach (var v in mesh.vertices)
            {
                points.Add(Vector3.Transform(v, m));
            }
        }
        return points;
    }

    private static float Top(GameObject shown)
    {
        float top = 0;
        foreach (var v in Vertices(shown))
        {
            top = Math.Max(top, v.Y);
        }
        return top;
    }
}
