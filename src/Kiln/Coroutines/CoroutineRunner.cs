using System.Collections;
using Kiln.App;
using Kiln.Core;
using Kiln.Timing;

namespace Kiln.Coroutines;

/// <summary>
/// Runs routines: a routine runs at once up to its first yield, then resumes at the routine point
/// of later frames. Yield null for the next frame, a <see cref="WaitForSeconds"/>, another
/// routine (nested or running), or any <see cref="IYieldOperation"/>.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private bool _finishedThisPass;

    public int Count => _running.Count;

    public Coroutine Start(IEnumerator routine, Behaviour? owner = null)
    {
        var co = new Coroutine(routine, owner);
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is not null)
        {
            co.IsDone = true;
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner))
            {
                co.IsDone = true;
            }
        }
    }

    internal void Clear()
    {
        foreach (var co in _running)
        {
            co.IsDone = true;
        }
        _running.Clear();
    }

    internal void Tick()
    {
        // Routines started during this pass wait until the next frame, like any yield null.
        int count = _running.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            // A routine started earlier this frame (in an Update, say) has had its step already,
            // and one whose owner is on its way out gets no more.
            if (co.IsDone || co.SteppedFrame == frame || co.Owner is { IsDestroyRequested: true })
            {
                continue;
            }
            if (Ready(co))
            {
                Step(co);
            }
        }
        // A routine waiting for another one that ended in this pass goes on in this same frame.
        while (_finishedThisPass)
        {
            _finishedThisPass = false;
            for (int i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (!co.IsDone && co.SteppedFrame != frame && co.Waiting is Coroutine { IsDone: true } && co.Owner is not { IsDestroyRequested: true })
                {
                    Step(co);
                }
            }
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private static bool Ready(Coroutine co) => co.Waiting switch
    {
        null => true,
        TimeMark mark => mark.Reached,
        IYieldOperation op => op.IsDone,
        _ => true,
    };

    private void Step(Coroutine co)
    {
        co.Waiting = null;
        co.SteppedFrame = Time.frameCount;
        while (co.Stack.Count > 0)
        {
            if (co.IsDone)
            {
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.IsDone = true;
                _finishedThisPass = true;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Waiting = new TimeMark(Time.timeAsDouble + w.Seconds, false);
                    return;
                case WaitForSecondsRealtime w:
                    co.Waiting = new TimeMark(Time.unscaledTime + w.Seconds, true);
                    return;
                case IYieldOperation op:
                    if (op.IsDone)
                    {
                        // Done already: go on, but still give up the rest of this frame.
                        return;
                    }
                    co.Waiting = op;
                    return;
                default:
                    return;
            }
        }
        co.IsDone = true;
        _finishedThisPass = true;
    }
}
