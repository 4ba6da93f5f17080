using System.Numerics;

namespace Kiln.UI;

/// <summary>One event of an object: listeners with or without the event context, called in the order added.</summary>
public sealed class EventListener
{
    private readonly List<Delegate> _listeners = new();
    private Delegate[] _snapshot = Array.Empty<Delegate>();
    private bool _dirty;

    public EventListener(GObject? owner, string type)
    {
        this.owner = owner;
        this.type = type;
    }

    public GObject? owner { get; }

    public string type { get; }

    public bool isEmpty => _listeners.Count == 0;

    public void Add(Action callback) => AddDelegate(callback);

    public void Add(Action<EventContext> callback) => AddDelegate(callback);

    public void Remove(Action callback) => RemoveDelegate(callback);

    public void Remove(Action<EventContext> callback) => RemoveDelegate(callback);

    /// <summary>Replaces every listener with this one.</summary>
    public void Set(Action callback)
    {
        Clear();
        Add(callback);
    }

    public void Set(Action<EventContext> callback)
    {
        Clear();
        Add(callback);
    }

    public void Clear()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener with a context whose sender is the owner.</summary>
    public void Call(object? data = null)
    {
        var context = new EventContext();
        context.Reset(owner!, data, Vector2.Zero);
        Invoke(context);
    }

    internal void Invoke(EventContext context)
    {
        if (_listeners.Count == 0)
        {
            return;
        }
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        context.sender = owner!;
        // A listener that removes itself or others while running does not disturb this call.
        foreach (var d in _snapshot)
        {
            switch (d)
            {
                case Action a:
                    a();
                    break;
                case Action<EventContext> c:
                    c(context);
                    break;
            }
        }
    }

    private void AddDelegate(Delegate d)
    {
        if (!_listeners.Contains(d))
        {
            _listeners.Add(d);
            _dirty = true;
        }
    }

    private void RemoveDelegate(Delegate d)
    {
        if (_listeners.Remove(d))
        {
            _dirty = true;
        }
    }
}
