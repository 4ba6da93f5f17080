using System.Collections;
using Kiln.Core;

namespace Kiln.Coroutines;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : IYieldOperation
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;

    internal Coroutine(IEnumerator routine, Behaviour? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; internal set; }
}
