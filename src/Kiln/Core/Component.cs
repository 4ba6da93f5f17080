namespace Kiln.Core;

/// <summary>A piece of data or behaviour attached to a game object.</summary>
public abstract class Component : KilnObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    /// <summary>The transform of the object.</summary>
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) { _gameObject.name = value; } }
    }

    /// <summary>The object's layer (0..31).</summary>
    public int layer => gameObject.layer;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>The object, or null for a component not (yet) attached.</summary>
    internal GameObject? AttachedObject => _gameObject;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => gameObject.GetComponentsInChildren<T>(includeInactive);

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }
}
