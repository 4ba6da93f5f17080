/*
 * Stores the controller's parameters and tests transition conditions against them. Every public
 * setter and getter goes through Set or Get, which call Find to turn a name into an index and
 * check its type. The state machine calls Holds to see whether a transition may fire, then
 * ConsumeTriggers once it does.
 */
namespace Kiln.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// One float per controller parameter, at the same index, whatever its type; flags are 0 or 1.
    /// ResetMachine sizes it and fills in the defaults.
    /// </summary>
    private float[] _params = Array.Empty<float>();

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>
    /// NaN and infinities are stored as 0, which keeps them out of blend weights and state speeds.
    /// </summary>
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>
    /// The cast drops the fraction when the parameter is really a float: 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>True while the trigger is set and no transition has used it yet.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    /// <summary>
    /// Returns -1 after a warning when there is no controller, no such name or an unfit type; Set
    /// then does nothing and Get returns 0.
    /// </summary>
    private int Find(string name, AnimatorParameterType type)
    {
        if (!isInitialized)
        {
            Warn("no controller", $"Animator '{this.name}' has no controller; parameter '{name}' is ignored");
            return -1;
        }
        int i = _bound!.FindParameter(name);
        if (i < 0)
        {
            Warn("param " + name, $"Animator '{this.name}': parameter '{name}' does not exist");
            return -1;
        }
        var actual = _bound.parameters[i].type;
        // Bools and triggers are both flags; a float and an int are both numbers.
        bool fits = actual == type
            || (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
            || (type is AnimatorParameterType.Float or AnimatorParameterType.Int && actual is AnimatorParameterType.Float or AnimatorParameterType.Int);
        if (!fits)
        {
            Warn("type " + name, $"Animator '{this.name}': parameter '{name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = Find(name, type);
        if (i >= 0)
        {
            // The declared type decides, not the setter used: SetFloat with 2.7 on an Int
            // parameter stores 2, and with -2.7 stores -2.
            _params[i] = _bound!.parameters[i].type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
        }
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Find(name, type);
        return i >= 0 ? _params[i] : 0;
    }

    /// <summary>
    /// All conditions must hold, so a transition without conditions holds at once.
    /// </summary>
    private bool Holds(AnimatorTransition t)
    {
        var conditions = t.conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            // ConditionParams runs parallel to conditions: entry k is the parameter index of
            // condition k.
            float v = _params[t.ConditionParams[k]];
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    // A transition that fires uses up the triggers it tested.
    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (int p in t.ConditionParams)
        {
            // Only triggers are cleared; a Bool tested by the same transition keeps its value.
            if (_bound!.parameters[p].type == AnimatorParameterType.Trigger)
            {
                _params[p] = 0;
            }
        }
    }
}
