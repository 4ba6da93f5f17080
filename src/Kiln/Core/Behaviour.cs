using System.Collections;
using Kiln.Coroutines;

namespace Kiln.Core;

/// <summary>
/// A component with a lifecycle. Override only the hooks you need; the engine calls a per-frame
/// hook only on types that override it, so idle components cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal readonly BehaviourHooks Hooks;

    // Where this behaviour sits in each of the engine's per-frame lists (-1: not in it).
    internal readonly int[] Slots = { -1, -1, -1, -1 };

    protected Behaviour() => Hooks = BehaviourHooks.For(GetType());

    /// <summary>
    /// Disabled behaviours get no per-frame calls; switching raises OnEnable/OnDisable. Their
    /// routines keep running: only deactivating or destroying the object stops those.
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            Engine.Current.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Runs a routine owned by this behaviour: at once up to its first yield, then at the routine
    /// point of later frames. It stops when the behaviour's object is deactivated or destroyed;
    /// on an inactive object it is refused with an error and returns a finished routine.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy || IsDestroyRequested)
        {
            App.Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive");
            return Coroutine.Finished(this);
        }
        return Engine.Current.Coroutines.Start(routine, this);
    }

    public void StopCoroutine(Coroutine? routine) => Engine.Current.Coroutines.Stop(routine);

    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);
}
