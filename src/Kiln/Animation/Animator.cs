using Kiln.Core;
using Kiln.Templates;

namespace Kiln.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object tree: keeps the controller's parameter
/// values and the current state's time, takes transitions, crossfades, and poses the animated
/// transforms and blend shapes once a frame between Update and LateUpdate. Clips are looked up by
/// name in <see cref="clips"/> (filled by the model that carries the animator), then in the
/// controller. Speed 0 pauses it. One layer ("Base Layer", index 0).
/// </summary>
public sealed partial class Animator : Behaviour
{
    [SerializeField] private AnimatorController? _controller;
    [SerializeField] private float _speed = 1f;

    /// <summary>Clips this animator's model brings, by name.</summary>
    public List<AnimationClip> clips = new();

    internal int SlotIndex = -1;

    private AnimatorController? _bound;
    private int _boundClipCount = -1;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The controller played; setting one (also at run time) starts its default state with default parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }
            _controller = value;
            _bound = null;
        }
    }

    /// <summary>Multiplies the time of every state; 0 pauses.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>True when a controller is set and ready.</summary>
    public bool isInitialized => _controller is not null && EnsureBound();

    /// <summary>Adds a clip (or replaces the one of the same name) and rebinds.</summary>
    public void AddClip(AnimationClip clip)
    {
        int at = clips.FindIndex(c => c.name == clip.name);
        if (at >= 0)
        {
            clips[at] = clip;
        }
        else
        {
            clips.Add(clip);
        }
        _bound = null;
    }

    /// <summary>Finds the animated transforms and renderers again (after the tree changed) without losing state.</summary>
    public void Rebind() => _boundClipCount = -1;

    protected internal override void OnEnable() => AnimationSlot.For(Engine.Current).Add(this);

    protected internal override void OnDisable() => AnimationSlot.For(Engine.Current).Remove(this);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and poses the tree; the engine calls it each frame.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller is null || !EnsureBound())
        {
            return;
        }
        Advance(deltaTime * _speed);
        Pose();
    }

    // Starts a controller the first time it is seen; rebinding (new clips) keeps the machine's state.
    private bool EnsureBound()
    {
        var c = _controller;
        if (c is null)
        {
            return false;
        }
        if (!ReferenceEquals(_bound, c))
        {
            try
            {
                c.Prepare(c.name);
            }
            catch (FormatException e)
            {
                Warn("controller", $"Animator '{name}': controller refused: {e.Message}");
                return false;
            }
            _bound = c;
            ResetMachine(c);
            _boundClipCount = -1;
        }
        if (_boundClipCount != clips.Count)
        {
            Bind(c);
            _boundClipCount = clips.Count;
        }
        return true;
    }

    private void Warn(string key, string message)
    {
        if (_warned.Add(key))
        {
            App.Debug.LogWarning(message);
        }
    }
}
