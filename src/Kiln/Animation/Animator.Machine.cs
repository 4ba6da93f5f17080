using Kiln.Core;

namespace Kiln.Animation;

public sealed partial class Animator
{
    private const float NoTime = float.NegativeInfinity;

    private int _state = -1;
    private float _time;
    private int _next = -1;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    // The crossfade starts from the pose last shown (an interrupted crossfade) instead of the current state.
    private bool _fromFrozen;

    /// <summary>
    /// Jumps to a state at once (no crossfade), at normalised time <paramref name="normalizedTime"/>
    /// (the start when left out), cancelling any transition. Layer -1 or 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = NoTime)
    {
        int s = StateFor(stateName, layer);
        if (s < 0)
        {
            return;
        }
        _state = s;
        _time = float.IsFinite(normalizedTime) ? normalizedTime : 0;
        _next = -1;
        _fromFrozen = false;
    }

    /// <summary>Crossfades to a state over <paramref name="normalizedTransitionDuration"/> lengths of the current state.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = NoTime)
    {
        int s = StateFor(stateName, layer);
        if (s >= 0)
        {
            StartFade(s, MathF.Max(0, normalizedTransitionDuration) * StateLength(_state), float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0);
        }
    }

    /// <summary>Crossfades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = NoTime)
    {
        int s = StateFor(stateName, layer);
        if (s >= 0)
        {
            StartFade(s, MathF.Max(0, seconds), float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0);
        }
    }

    /// <summary>The state playing (the one being left during a crossfade).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
        => LayerOk(layer) && isInitialized ? Info(_state, _time) : default;

    /// <summary>The state a crossfade is heading to, or an empty record.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
        => LayerOk(layer) && isInitialized && _next >= 0 ? Info(_next, _nextTime) : default;

    public bool IsInTransition(int layer) => LayerOk(layer) && isInitialized && _next >= 0;

    /// <summary>True when a state of that name exists (layer -1 or 0).</summary>
    public bool HasState(int layer, string stateName) => LayerOk(layer) && isInitialized && _bound!.FindState(stateName) >= 0;

    private bool LayerOk(int layer)
    {
        if (layer is -1 or 0)
        {
            return true;
        }
        Warn("layer", $"Animator '{name}': layer {layer} does not exist; there is one layer");
        return false;
    }

    private int StateFor(string stateName, int layer)
    {
        if (!LayerOk(layer))
        {
            return -1;
        }
        if (!isInitialized)
        {
            Warn("no controller", $"Animator '{name}' has no controller; cannot play '{stateName}'");
            return -1;
        }
        int s = _bound!.FindState(stateName);
        if (s < 0)
        {
            App.Debug.LogWarning($"Animator '{name}': no state '{stateName}'");
        }
        return s;
    }

    private AnimatorStateInfo Info(int s, float time)
    {
        var st = _bound!.states[s];
        return new AnimatorStateInfo(st.name, time, StateLength(s), st.speed * SpeedMultiplier(st), StateLoops(s), st.tag);
    }

    private void ResetMachine(AnimatorController c)
    {
        _params = new float[c.parameters.Count];
        for (int i = 0; i < _params.Length; i++)
        {
            _params[i] = c.parameters[i].defaultValue;
        }
        _state = c.DefaultStateIndex;
        _time = 0;
        _next = -1;
        _fromFrozen = false;
        _hasPose = false;
    }

    private float SpeedMultiplier(AnimatorState st) => st.SpeedParameterIndex >= 0 ? _params[st.SpeedParameterIndex] : 1f;

    private float StateRate(int s)
    {
        var st = _bound!.states[s];
        return st.speed * SpeedMultiplier(st) / StateLength(s);
    }

    private void Advance(float dt)
    {
        float before = _time;
        _time += dt * StateRate(_state);
        if (_next >= 0)
        {
            _nextTime += dt * StateRate(_next);
            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration)
            {
                _state = _next;
                _time = _nextTime;
                _next = -1;
                _fromFrozen = false;
                // The state just reached starts checking its own transitions from here.
                before = _time;
            }
        }
        var c = _bound!;
        foreach (var t in c.anyStateTransitions)
        {
            int target = _next >= 0 ? _next : _state;
            if ((t.DestinationIndex != target || t.canTransitionToSelf) && Holds(t))
            {
                Take(t, _state);
                return;
            }
        }
        if (_next >= 0)
        {
            return;
        }
        foreach (var t in c.states[_state].transitions)
        {
            if ((!t.hasExitTime || ExitReached(t.exitTime, before, _time, StateLoops(_state))) && Holds(t))
            {
                Take(t, _state);
                return;
            }
        }
    }

    private static bool ExitReached(float exit, float before, float now, bool loops)
    {
        if (exit >= 1 || !loops)
        {
            return now >= exit;
        }
        // Below one play through, a looping state may leave in the rest of every loop.
        return now - MathF.Floor(now) >= exit || MathF.Floor(now - exit) > MathF.Floor(before - exit);
    }

    private void Take(AnimatorTransition t, int source)
    {
        ConsumeTriggers(t);
        float seconds = t.hasFixedDuration ? t.duration : t.duration * StateLength(source);
        StartFade(t.DestinationIndex, seconds, t.offset);
    }

    private void StartFade(int destination, float seconds, float offset)
    {
        if (seconds <= 0 || _state < 0)
        {
            _state = destination;
            _time = offset;
            _next = -1;
            _fromFrozen = false;
            return;
        }
        if (_next >= 0)
        {
            // Interrupted: fade out of what is on screen now.
            FreezePose();
            _fromFrozen = true;
            _state = _next;
            _time = _nextTime;
        }
        _next = destination;
        _nextTime = offset;
        _fadeElapsed = 0;
        _fadeDuration = seconds;
    }

    private float FadeWeight => _next < 0 ? 0 : Mathf.Clamp01(_fadeElapsed / _fadeDuration);
}
