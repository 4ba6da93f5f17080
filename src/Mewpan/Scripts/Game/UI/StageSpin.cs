namespace Mewpan;

/// <summary>Turns its object slowly round the vertical axis (a thing on show in a page).</summary>
public sealed class StageSpin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, (e.Y + degreesPerSecond * Time.deltaTime) % 360f, e.Z);
    }
}
