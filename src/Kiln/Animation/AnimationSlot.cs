/*
 * Keeps one list of animators per engine and evaluates them when the engine raises AnimationStep.
 * Each animator stores its own list position in SlotIndex, so Add and Remove need no search.
 * Remove only leaves a null, and the next Step closes the gaps before it evaluates anything.
 */
using System.Runtime.CompilerServices;

namespace Kiln.Animation;

/// <summary>The enabled animators of each engine, posed once a frame in the engine's animation step.</summary>
internal sealed class AnimationSlot
{
    /// <summary>
    /// Keys are held weakly, so this table does not keep an engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, AnimationSlot> s_slots = new();

    private readonly List<Animator?> _animators = new();
    private int _holes;

    private AnimationSlot(Engine engine) => engine.AnimationStep += Step;

    public static AnimationSlot For(Engine engine) => s_slots.GetValue(engine, static e => new AnimationSlot(e));

    public void Add(Animator a)
    {
        if (a.SlotIndex >= 0)
        {
            return;
        }
        a.SlotIndex = _animators.Count;
        _animators.Add(a);
    }

    public void Remove(Animator a)
    {
        if (a.SlotIndex < 0)
        {
            return;
        }
        // Nulling keeps other indices valid, even when an animator is removed while Step is
        // looping.
        _animators[a.SlotIndex] = null;
        a.SlotIndex = -1;
        _holes++;
    }

    private void Step(float deltaTime)
    {
        if (_holes > 0)
        {
            Compact();
        }
        // Animators added during the loop land past this count and wait for the next step.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || a.IsDestroyRequested)
            {
                continue;
            }
            // One animator's exception is logged and the rest still get their pose.
            try
            {
                a.Evaluate(deltaTime);
            }
            catch (Exception e)
            {
                App.Debug.LogException(e);
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is not null)
            {
                // The stored index must follow the move, or a later Remove would clear another
                // animator's entry.
                a.SlotIndex = w;
                _animators[w++] = a;
            }
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
