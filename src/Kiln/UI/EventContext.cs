using System.Numerics;

namespace Kiln.UI;

/// <summary>What a toolkit event carries: who raised it, the object it started on and its data.</summary>
public sealed class EventContext
{
    /// <summary>The object whose listener is being called.</summary>
    public GObject sender { get; internal set; } = null!;

    /// <summary>The object the touch or click started on (the deepest one hit).</summary>
    public GObject initiator { get; internal set; } = null!;

    /// <summary>Event data: the clicked item of a list, the text of a submit.</summary>
    public object? data { get; internal set; }

    /// <summary>The pointer in the root's design units.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Set by a listener to keep the event from going to the ancestors.</summary>
    public bool isPropagationStopped { get; private set; }

    public void StopPropagation() => isPropagationStopped = true;

    internal void Reset(GObject initiator, object? data, Vector2 position)
    {
        this.initiator = initiator;
        sender = initiator;
        this.data = data;
        this.position = position;
        isPropagationStopped = false;
    }
}
