using System.Collections;
using Kiln.Core;

namespace Kiln.Coroutines;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : IYieldOperation
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;

    // The frame of the last step: a routine never runs twice in one frame.
    internal int SteppedFrame;

    internal Coroutine(IEnumerator routine, Behaviour? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; internal set; }

    internal static Coroutine Finished(Behaviour? owner)
    {
        var co = new Coroutine(System.Linq.Enumerable.Empty<object>().GetEnumerator(), owner) { IsDone = true };
        co.Stack.Clear();
        return co;
    }
}
