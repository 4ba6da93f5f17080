namespace Mewpan;

/// <summary>The aiming line: points along the arc from <see cref="start"/> to <see cref="end"/>, rising <see cref="maxHeight"/> at its middle.</summary>
public sealed class Parabola : Behaviour
{
    public Transform start = null!;
    public Transform end = null!;
    public float maxHeight = 5;
    public int resolution = 50;
    public Kiln.Effects.LineRenderer? lineRenderer;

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

    /// <summary>Recomputes the points from the ends' current positions.</summary>
    public void Draw()
    {
        if (points.Length == 0)
        {
            points = new Vector3[Math.Max(2, resolution)];
        }
        var a = start.position;
        var b = end.position;
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = ParabolaMath.GetPointOnParabola(a, b, maxHeight, i / (float)(points.Length - 1));
            if (lineRenderer is not null && i < lineRenderer.positionCount)
            {
                lineRenderer.SetPosition(i, points[i]);
            }
        }
    }

    private Transform Child(string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(transform, false);
        return t;
    }
}
