namespace Kiln.Animation;

/// <summary>
/// A state machine asset: parameters, states with their clips or blend trees, a default state,
/// transitions per state and from any state, and optionally clips of its own. One controller is
/// shared by every animator that plays it; each animator keeps its own parameter values and time.
/// </summary>
public sealed class AnimatorController
{
    private Dictionary<string, int>? _stateIndex;
    private Dictionary<string, int>? _paramIndex;

    public string name { get; set; } = "";

    public List<AnimatorParameter> parameters { get; set; } = new();

    public List<AnimatorState> states { get; set; } = new();

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string defaultState { get; set; } = "";

    public List<AnimatorTransition> anyStateTransitions { get; set; } = new();

    /// <summary>Clips that come with the controller; an animator's own clips of the same name win.</summary>
    public List<AnimationClip> clips { get; set; } = new();

    internal int DefaultStateIndex { get; private set; }

    internal bool Prepared => _stateIndex is not null;

    /// <summary>Reads a controller document; throws <see cref="FormatException"/> naming <paramref name="source"/> and the fault.</summary>
    public static AnimatorController Parse(string json, string source) => AnimatorControllerJson.Read(json, source);

    /// <summary>The index of a state by name, or -1.</summary>
    public int FindState(string stateName)
    {
        Prepare(name);
        return _stateIndex!.GetValueOrDefault(stateName, -1);
    }

    internal int FindParameter(string parameterName)
    {
        Prepare(name);
        return _paramIndex!.GetValueOrDefault(parameterName, -1);
    }

    /// <summary>
    /// Checks the whole machine and resolves names to indices; throws <see cref="FormatException"/>
    /// on a duplicate or unknown name, a condition that does not fit its parameter, or a transition
    /// that could fire every frame. Animators call it on assignment; documents call it when read.
    /// </summary>
    public void Prepare(string source)
    {
        if (_stateIndex is not null)
        {
            return;
        }
        if (states.Count == 0)
        {
            throw new FormatException($"{source}: a controller needs at least one state");
        }
        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            if (string.IsNullOrEmpty(parameters[i].name) || !paramIndex.TryAdd(parameters[i].name, i))
            {
                throw new FormatException($"{source}: parameter name '{parameters[i].name}' is empty or used twice");
            }
        }
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            if (string.IsNullOrEmpty(states[i].name) || !stateIndex.TryAdd(states[i].name, i))
            {
                throw new FormatException($"{source}: state name '{states[i].name}' is empty or used twice");
            }
        }
        foreach (var s in states)
        {
            string where = $"{source}: state '{s.name}'";
            if (s.motion is not null && s.blendTree is not null)
            {
                throw new FormatException($"{where} has both a motion and a blend tree");
            }
            if (!float.IsFinite(s.speed) || !float.IsFinite(s.cycleOffset))
            {
                throw new FormatException($"{where}: speed and cycle offset must be finite numbers");
            }
            s.SpeedParameterIndex = s.speedParameter is null ? -1 : Param(paramIndex, s.speedParameter, where, numeric: true);
            if (s.blendTree is { } tree)
            {
                tree.ParameterIndex = Param(paramIndex, tree.parameter, where, numeric: true);
                if (tree.children.Count == 0)
                {
                    throw new FormatException($"{where}: a blend tree needs at least one child");
                }
                for (int i = 1; i < tree.children.Count; i++)
                {
                    if (!(tree.children[i].threshold > tree.children[i - 1].threshold))
                    {
                        throw new FormatException($"{where}: blend tree thresholds must rise");
                    }
                }
            }
            foreach (var t in s.transitions)
            {
                Resolve(t, stateIndex, paramIndex, $"{where} transition to '{t.destination}'");
            }
        }
        foreach (var t in anyStateTransitions)
        {
            Resolve(t, stateIndex, paramIndex, $"{source}: any-state transition to '{t.destination}'");
            if (t.hasExitTime)
            {
                throw new FormatException($"{source}: any-state transition to '{t.destination}' cannot have an exit time");
            }
        }
        if (defaultState.Length == 0)
        {
            DefaultStateIndex = 0;
        }
        else if (stateIndex.TryGetValue(defaultState, out int d))
        {
            DefaultStateIndex = d;
        }
        else
        {
            throw new FormatException($"{source}: default state '{defaultState}' is not a state");
        }
        _paramIndex = paramIndex;
        _stateIndex = stateIndex;
    }

    private int Param(Dictionary<string, int> index, string name, string where, bool numeric)
    {
        if (!index.TryGetValue(name, out int i))
        {
            throw new FormatException($"{where}: no parameter '{name}'");
        }
        var type = parameters[i].type;
        if (numeric && type != AnimatorParameterType.Float && type != AnimatorParameterType.Int)
        {
            throw new FormatException($"{where}: parameter '{name}' is a {type}, not a number");
        }
        return i;
    }

    private void Resolve(AnimatorTransition t, Dictionary<string, int> stateIndex, Dictionary<string, int> paramIndex, string where)
    {
        if (!stateIndex.TryGetValue(t.destination, out int dest))
        {
            throw new FormatException($"{where}: no such state");
        }
        if (!t.hasExitTime && t.conditions.Count == 0)
        {
            throw new FormatException($"{where}: needs a condition or an exit time");
        }
        if (!float.IsFinite(t.duration) || t.duration < 0 || !float.IsFinite(t.exitTime) || t.exitTime < 0 || !float.IsFinite(t.offset))
        {
            throw new FormatException($"{where}: duration, exit time and offset must be finite, duration and exit time zero or more");
        }
        var ids = new int[t.conditions.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            var c = t.conditions[i];
            ids[i] = Param(paramIndex, c.parameter, where, numeric: false);
            var type = parameters[ids[i]].type;
            bool flag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => flag,
                AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => !flag,
                _ => type == AnimatorParameterType.Int || type == AnimatorParameterType.Float,
            };
            if (!ok)
            {
                throw new FormatException($"{where}: condition {c.mode} does not fit the {type} parameter '{c.parameter}'");
            }
        }
        t.DestinationIndex = dest;
        t.ConditionParams = ids;
    }
}
