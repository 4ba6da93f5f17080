using Kiln.Scenes;

namespace Kiln.Core;

/// <summary>A named node of the world: a transform, a list of components, a layer and an active flag.</summary>
public sealed class GameObject : KilnObject
{
    private readonly List<Component> _components = new();
    private List<Assets.AssetHold>? _assetHolds;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the world origin in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        this.scene = scene ?? Engine.Current.Scenes.TargetForNewObjects;
        this.scene.AddRoot(this);
        Engine.Current.Register(this);
    }

    public Transform transform { get; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene scene { get; private set; }

    /// <summary>Layer 0..31, used by cameras and physics filters.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    public string tag { get; set; } = "Untagged";

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        bool was = activeInHierarchy;
        _activeSelf = value;
        HierarchyActiveChanged(was);
    }

    /// <summary>Sets the flag without waking anything; the caller runs the activation (a finished build shows all its roots first).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void HierarchyActiveChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now != wasActive)
        {
            Engine.Current.HierarchyActivation(this, now);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        return AddComponentInstance(c, awaken: true);
    }

    /// <summary>Attaches a constructed component; the template builder awakens later, once fields are bound.</summary>
    internal Component AddComponentInstance(Component c, bool awaken)
    {
        c.Attach(this);
        _components.Add(c);
        Engine.Current.Register(c);
        if (awaken && c is Behaviour b && activeInHierarchy)
        {
            Engine.Current.Awaken(b);
        }
        return c;
    }

    internal void RemoveComponent(Component c) => ReferenceLists.Remove(_components, c);

    /// <summary>Keeps an asset loaded while this object lives.</summary>
    internal void HoldAsset(Assets.AssetHold hold) => (_assetHolds ??= new()).Add(hold);

    /// <summary>A copy holds what its original holds.</summary>
    internal void HoldAssetsOf(GameObject original)
    {
        if (original._assetHolds is null)
        {
            return;
        }
        foreach (var h in original._assetHolds)
        {
            HoldAsset(h.Retain());
        }
    }

    internal void ReleaseAssets()
    {
        if (_assetHolds is null)
        {
            return;
        }
        foreach (var h in _assetHolds)
        {
            h.Release();
        }
        _assetHolds = null;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>The first T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                return;
            }
            list.AddRange(go.GetComponents<T>());
            foreach (var child in go.transform.Children)
            {
                Collect(child.gameObject, list, includeInactive);
            }
        }
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or by a "Parent/Child" path.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindObject(name);

    /// <summary>Called when the object is parented: it stops being a root and takes its parent's scene.</summary>
    internal void BecomeChild(Scene target)
    {
        scene.RemoveRoot(this);
        SetSceneRecursive(this, target);
    }

    /// <summary>Called when the object is unparented: it becomes a root of its own scene.</summary>
    internal void BecomeRoot() => scene.AddRoot(this);

    internal void SetSceneRoot(Scene target)
    {
        scene.RemoveRoot(this);
        SetSceneRecursive(this, target);
        target.AddRoot(this);
    }

    private static void SetSceneRecursive(GameObject go, Scene target)
    {
        go.scene = target;
        foreach (var child in go.transform.Children)
        {
            SetSceneRecursive(child.gameObject, target);
        }
    }
}
