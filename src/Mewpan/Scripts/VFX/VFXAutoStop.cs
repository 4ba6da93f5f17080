using System.Collections;

namespace Mewpan;

/// <summary>Ends an effect a fixed time after it is shown, counting again from every showing.</summary>
public sealed class VFXAutoStop : Behaviour
{
    public float keepTime = 3;

    /// <summary>True once the effect has stopped emitting for this showing.</summary>
    public bool stopped;

    private Coroutine? _routine;

    protected override void OnEnable()
    {
        stopped = false;
        _routine = StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Run()
    {
        float timer = 0;
        while (timer <= keepTime)
        {
            timer += Time.deltaTime;
            yield return null;
        }
        stopped = true;
        Debug.Log("Stop");
    }
}
