using Kiln.App;
using Kiln.Coroutines;
using Kiln.Core;
using Kiln.Scenes;
using KTime = Kiln.Timing.Time;

namespace Kiln;

/// <summary>
/// The world: every object, the scenes, the routine runner and the frame loop. One engine is
/// current at a time (hosts make one; tests make a fresh one each).
/// </summary>
public sealed partial class Engine
{
    private static Engine? s_current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Behaviour> _active = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<KilnObject> _destroyQueue = new();
    private Behaviour[] _snapshot = Array.Empty<Behaviour>();
    private bool _activeDirty = true;
    private double _fixedAccumulator;

    public Engine(AppInfo? app = null)
    {
        s_current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        App = app ?? AppInfo.ForTests();
        Application.Reset(App);
        KTime.Reset();
        Input.InputState.Reset();
        Scenes = new SceneSet(this);
        Coroutines = new CoroutineRunner();
        MainThread = new MainThreadQueue();
        Scheduler = new FrameScheduler();
    }

    /// <summary>The running engine.</summary>
    public static Engine Current => s_current ?? throw new InvalidOperationException("No Kiln engine is running");

    public static bool HasCurrent => s_current is not null;

    public int MainThreadId { get; }

    public AppInfo App { get; }

    public SceneSet Scenes { get; }

    public CoroutineRunner Coroutines { get; }

    /// <summary>Work posted from any thread, run on the main thread at the routine point of the frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>Per-frame tasks (asynchronous operations) updated at the routine point of the frame.</summary>
    public FrameScheduler Scheduler { get; }

    /// <summary>Called after input is filled, before the fixed steps (the UI toolkit dispatches touches here).</summary>
    public event Action? InputDispatch;

    /// <summary>Called once per fixed step after every FixedUpdate (physics steps here).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Draws the frame; set by the host (null when headless).</summary>
    public Action? Render { get; set; }

    /// <summary>True once Application.Quit has been asked for.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Runs one whole frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        KTime.BeginFrame(deltaTime);
        Input.InputState.BeginFrame();
        InputDispatch?.Invoke();
        RunFixedSteps();
        RunStarts();
        RunHook(static b => b.Hooks.Update, static b => b.Update());
        MainThread.Drain();
        Scheduler.Tick();
        Coroutines.Tick();
        RunHook(static b => b.Hooks.LateUpdate, static b => b.LateUpdate());
        Render?.Invoke();
        EndOfFrame();
    }

    private void RunFixedSteps()
    {
        float dt = KTime.deltaTime;
        _fixedAccumulator += dt;
        float step = KTime.fixedDeltaTime;
        // A tiny tolerance so that 0.02 s worth of frames gives its step despite float rounding.
        while (_fixedAccumulator + 1e-7 >= step)
        {
            _fixedAccumulator -= step;
            KTime.BeginFixedStep();
            RunHook(static b => b.Hooks.FixedUpdate, static b => b.FixedUpdate());
            PhysicsStep?.Invoke(step);
            KTime.EndFixedStep();
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var b in batch)
        {
            if (b.Started || !b.EnabledCalled || b.IsDestroyRequested)
            {
                continue;
            }
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void RunHook(Func<Behaviour, bool> has, Action<Behaviour> call)
    {
        if (_activeDirty)
        {
            _snapshot = _active.ToArray();
            _activeDirty = false;
        }
        foreach (var b in _snapshot)
        {
            if (!has(b) || !b.Started || !b.EnabledCalled || b.IsDestroyRequested)
            {
                continue;
            }
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void EndOfFrame()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                DestroyNowInternal(obj);
            }
        }
        Scenes.ProcessPending();
    }

    /// <summary>Tells every active behaviour that the app was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        foreach (var b in _active.ToArray())
        {
            Call(b, paused, static (x, p) => x.OnApplicationPause(p));
        }
    }

    /// <summary>Ends the run: OnApplicationQuit on every active behaviour, then every object is destroyed.</summary>
    public void Shutdown()
    {
        foreach (var b in _active.ToArray())
        {
            Call(b, 0, static (x, _) => x.OnApplicationQuit());
        }
        Scenes.UnloadAll();
        _destroyQueue.Clear();
        Coroutines.Clear();
        if (ReferenceEquals(s_current, this))
        {
            Application.isPlaying = false;
        }
    }

    private static void Call<TArg>(Behaviour b, TArg arg, Action<Behaviour, TArg> call)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
