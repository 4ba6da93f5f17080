namespace Mewpan;

/// <summary>The aiming line: points along the arc from <see cref="start"/> to <see cref="end"/>, rising <see cref="maxHeight"/> at its middle.</summary>
public sealed class Parabola : Behaviour
{
    public Transform start = null!;
    public Transform end = null!;
    public float maxHeight = 5;
    public int resolution = 50;

    /// <summary>The longest reach drawn on the ground (0: no limit); a longer aim ends there, still pointing the same way.</summary>
    public float maxLength;

    public Kiln.Effects.LineRenderer? lineRenderer;

    /// <summary>An end this far from the world's centre is parked out of play: the line is not drawn.</summary>
    public const float ParkedBeyond = 5000f;

    /// <summary>The line's points in world space, rewritten every frame.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    protected override void Awake()
    {
        if (start is null || !start)
        {
            start = transform.Find("Start") ?? transform;
        }
        if (end is null || !end)
        {
            end = transform.Find("End") ?? Child("End");
        }
    }

    protected override void Start()
    {
        points = new Vector3[Math.Max(2, resolution)];
        lineRenderer ??= GetComponent<Kiln.Effects.LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.positionCount = points.Length;
        }
        Draw();
    }

    protected override void Update() => Draw();

    /// <summary>True while either end is parked, so the line shows nothing.</summary>
    public bool IsParked => Parked(start.position) || Parked(end.position);

    /// <summary>Recomputes the points from the ends' current positions.</summary>
    public void Draw()
    {
        if (points.Length == 0)
        {
            points = new Vector3[Math.Max(2, resolution)];
        }
        var a = start.position;
        var b = end.position;
        // Parking one end alone (a release moves the end to the landing) must not stretch the line across the world.
        bool parked = Parked(a) || Parked(b);
        if (lineRenderer is not null)
        {
            lineRenderer.enabled = !parked;
        }
        if (parked)
        {
            return;
        }
        b = Clamp(a, b);
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = ParabolaMath.GetPointOnParabola(a, b, maxHeight, i / (float)(points.Length - 1));
            if (lineRenderer is not null && i < lineRenderer.positionCount)
            {
                lineRenderer.SetPosition(i, points[i]);
            }
        }
    }

    private Vector3 Clamp(Vector3 a, Vector3 b)
    {
        var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float reach = flat.Length();
        if (maxLength <= 0 || reach <= maxLength)
        {
            return b;
        }
        return a + flat * (maxLength / reach) + new Vector3(0, b.Y - a.Y, 0);
    }

    private static bool Parked(Vector3 p) => MathF.Abs(p.X) >= ParkedBeyond || MathF.Abs(p.Y) >= ParkedBeyond || MathF.Abs(p.Z) >= ParkedBeyond;

    private Transform Child(string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(transform, false);
        return t;
    }
}
