using Kiln.App;
using Kiln.Audio;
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
    private const int AllKind = 0;
    private const int UpdateKind = 1;
    private const int FixedKind = 2;
    private const int LateKind = 3;

    private static Engine? s_current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly BehaviourList _enabled = new(AllKind);
    private readonly BehaviourList _updaters = new(UpdateKind);
    private readonly BehaviourList _fixedUpdaters = new(FixedKind);
    private readonly BehaviourList _lateUpdaters = new(LateKind);
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    private List<KilnObject> _destroyQueue = new();
    private List<KilnObject> _destroyBatch = new();
    private double _fixedAccumulator;
    private Action<float>[] _animationSteps = [];
    private bool _shutDown;

    public Engine(AppInfo? app = null)
    {
        s_current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        App = app ?? AppInfo.ForTests();
        Application.Reset(App);
        KTime.Reset();
        Input.InputState.Reset();
        Input.InputRouter.Reset();
        Scenes = new SceneSet(this);
        Coroutines = new CoroutineRunner();
        MainThread = new MainThreadQueue();
        Scheduler = new FrameScheduler();
        Audio = new AudioSystem();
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

    /// <summary>Sound: the backend, the master volume and the voices playing.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Called after input is filled, before the fixed steps (the UI toolkit dispatches touches here).</summary>
    public event Action? InputDispatch;

    /// <summary>Called once per fixed step after every FixedUpdate (physics steps here).</summary>
    public event Action<float>? PhysicsStep;

    /// <summary>Called once per frame after the fixed steps, even when there were none (physics interpolates here).</summary>
    internal event Action? FixedStepsDone;

    /// <summary>Called once per frame after every LateUpdate, before rendering (the camera rig places cameras here).</summary>
    internal event Action? LateUpdateDone;

    /// <summary>The render model, fonts, 3D sources and backend resources of this engine.</summary>
    public global::Kiln.Rendering.RenderSystem Rendering { get; } = new();

    /// <summary>
    /// Called once per frame with the frame's delta time after Update and the routine point, before
    /// LateUpdate: animation poses the rig here, so LateUpdate (cameras, look-at) sees this frame's pose.
    /// </summary>
    public event Action<float>? AnimationStep
    {
        add
        {
            if (value is not null)
            {
                _animationSteps = [.. _animationSteps, value];
            }
        }
        remove
        {
            int i = Array.LastIndexOf(_animationSteps, value);
            if (i >= 0)
            {
                _animationSteps = [.. _animationSteps[..i], .. _animationSteps[(i + 1)..]];
            }
        }
    }

    /// <summary>
    /// How far the frame has got into the next fixed step: the time accumulated since the last
    /// fixed step as a share of a step, 0 (inclusive) to 1 (exclusive). Rendering places a body
    /// at lerp(previous step's pose, last step's pose, this factor) to move smoothly between steps.
    /// </summary>
    public float FixedStepInterpolation { get; private set; }

    /// <summary>Draws the frame; set by the host (the headless host composes the render model here too).</summary>
    public Action? Render { get; set; }

    /// <summary>True once Application.Quit has been asked for.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>Why the run was refused (<see cref="App.Application.Refuse"/>), or null.</summary>
    public string? Refusal { get; internal set; }

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Runs one whole frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        KTime.BeginFrame(deltaTime);
        // Sound started last frame has played for this frame's real time.
        Audio.Advance(KTime.unscaledDeltaTime);
        Input.InputState.BeginFrame();
        InputDispatch?.Invoke();
        RunStarts();
        RunFixedSteps();
        FixedStepsDone?.Invoke();
        // Objects made during the fixed steps start before their first Update too.
        RunStarts();
        RunHook(_updaters, UpdateKind);
        MainThread.Drain();
        Scheduler.Tick();
        Coroutines.Tick();
        RunAnimationStep();
        RunHook(_lateUpdaters, LateKind);
        LateUpdateDone?.Invoke();
        Render?.Invoke();
        EndOfFrame();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += KTime.deltaTime;
        float step = KTime.fixedDeltaTime;
        // A tiny tolerance so that 0.02 s worth of frames gives its step despite float rounding.
        while (_fixedAccumulator + 1e-7 >= step)
        {
            _fixedAccumulator -= step;
            KTime.BeginFixedStep();
            try
            {
                RunHook(_fixedUpdaters, FixedKind);
                PhysicsStep?.Invoke(step);
            }
            finally
            {
                KTime.EndFixedStep();
            }
        }
        FixedStepInterpolation = step > 0 ? Math.Clamp((float)(Math.Max(0, _fixedAccumulator) / step), 0f, 0.9999999f) : 0f;
    }

    private void RunAnimationStep()
    {
        // Copy-on-write array: a listener may unsubscribe while called, and one failing does not stop the rest.
        var steps = _animationSteps;
        for (int i = 0; i < steps.Length; i++)
        {
            try
            {
                steps[i](KTime.deltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Swap so that behaviours enabled by a Start wait for the next pass.
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var b = _startBatch[i];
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
        _startBatch.Clear();
    }

    private static void RunHook(BehaviourList list, int kind)
    {
        list.Compact();
        // Behaviours enabled during the walk join the end and wait for the next walk.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || b.IsDestroyRequested)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case UpdateKind:
                        b.Update();
                        break;
                    case FixedKind:
                        b.FixedUpdate();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private void EndOfFrame()
    {
        do
        {
            while (_destroyQueue.Count > 0)
            {
                (_destroyBatch, _destroyQueue) = (_destroyQueue, _destroyBatch);
                foreach (var obj in _destroyBatch)
                {
                    DestroyNowInternal(obj);
                }
                _destroyBatch.Clear();
            }
            // Objects a scene destroys while it is built go in this same frame.
            Scenes.ProcessPending();
        }
        while (_destroyQueue.Count > 0);
        // The other lists close their holes when walked; this one is only ever copied.
        _enabled.Compact();
    }

    /// <summary>Tells every enabled behaviour that the app was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        Application.isFocused = !paused;
        Audio.SetAppPaused(paused);
        foreach (var b in _enabled.ToArray())
        {
            if (!b.IsDestroyRequested)
            {
                Call(b, paused, static (x, p) => x.OnApplicationPause(p));
            }
        }
    }

    /// <summary>Ends the run: OnApplicationQuit on every enabled behaviour, then every object is destroyed.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }
        _shutDown = true;
        foreach (var b in _enabled.ToArray())
        {
            Call(b, 0, static (x, _) => x.OnApplicationQuit());
        }
        Scenes.UnloadAll();
        _destroyQueue.Clear();
        Coroutines.Clear();
        Audio.StopAll();
        Rendering.ReleaseAll();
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
