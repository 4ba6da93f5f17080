using Kiln.App;
using Kiln.Core;

namespace Kiln;

public sealed partial class Engine
{
    internal void Register(GameObject go) => _objects.Add(go);

    internal void Register(Component c) => _components.Add(c);

    /// <summary>Awake once, then OnEnable if enabled and active.</summary>
    internal void Awaken(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }
        b.Awoken = true;
        Call(b, 0, static (x, _) => x.Awake());
        if (b.enabled && b.gameObject.activeInHierarchy && !b.IsDestroyRequested)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            return;
        }
        b.EnabledCalled = true;
        _active.Add(b);
        _activeDirty = true;
        if (!b.Started)
        {
            _pendingStart.Add(b);
        }
        Call(b, 0, static (x, _) => x.OnEnable());
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }
        b.EnabledCalled = false;
        _active.Remove(b);
        _activeDirty = true;
        Coroutines.StopAll(b);
        Call(b, 0, static (x, _) => x.OnDisable());
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed)
        {
            return;
        }
        if (b.enabled && b.gameObject.activeInHierarchy)
        {
            Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    /// <summary>Runs Awake/OnEnable or OnDisable down a subtree whose active-in-hierarchy state changed.</summary>
    internal void HierarchyActivation(GameObject go, bool nowActive)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }
            if (nowActive)
            {
                if (!b.Awoken)
                {
                    Awaken(b);
                }
                else if (b.enabled)
                {
                    Enable(b);
                }
            }
            else
            {
                Disable(b);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            if (child.gameObject.activeSelf)
            {
                HierarchyActivation(child.gameObject, nowActive);
            }
        }
    }

    internal void QueueDestroy(KilnObject obj)
    {
        _destroyQueue.Add(obj);
        if (obj is GameObject go)
        {
            MarkRequested(go);
        }
    }

    // Objects on their way out get no further per-frame calls this frame.
    private static void MarkRequested(GameObject go)
    {
        go.IsDestroyRequested = true;
        foreach (var c in go.Components)
        {
            c.IsDestroyRequested = true;
        }
        foreach (var child in go.transform.Children)
        {
            MarkRequested(child.gameObject);
        }
    }

    /// <summary>Destroys at once (scene unloads and shutdown); game code uses Destroy.</summary>
    internal void DestroyNow(KilnObject obj)
    {
        obj.IsDestroyRequested = true;
        DestroyNowInternal(obj);
    }

    private void DestroyNowInternal(KilnObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                go.transform.DetachForDestroy();
                go.scene.RemoveRoot(go);
                DisableTree(go);
                DestroyTree(go);
                break;
            case Transform t:
                Debug.LogError($"Cannot destroy the transform of '{t.name}'; destroy its game object");
                t.IsDestroyRequested = false;
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    Disable(b);
                    if (b.Awoken)
                    {
                        Call(b, 0, static (x, _) => x.OnDestroy());
                    }
                }
                c.gameObject.RemoveComponent(c);
                _components.Remove(c);
                c.IsDestroyed = true;
                break;
        }
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b)
            {
                Disable(b);
            }
        }
        foreach (var child in go.transform.Children)
        {
            DisableTree(child.gameObject);
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && b.Awoken)
            {
                Call(b, 0, static (x, _) => x.OnDestroy());
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            DestroyTree(child.gameObject);
        }
        foreach (var c in go.Components)
        {
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
            _components.Remove(c);
        }
        go.IsDestroyed = true;
        _objects.Remove(go);
    }

    internal GameObject? FindObject(string name)
    {
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = trimmed[..slash];
            var rest = trimmed[(slash + 1)..];
            foreach (var go in _objects)
            {
                if (go.transform.parent is null && go.name == rootName && go.activeInHierarchy && !go.IsDestroyRequested)
                {
                    var t = go.transform.Find(rest);
                    if (t is not null && t.gameObject.activeInHierarchy)
                    {
                        return t.gameObject;
                    }
                }
            }
            return null;
        }
        foreach (var go in _objects)
        {
            if (go.name == name && !go.IsDestroyRequested && go.activeInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    internal T? FindFirstComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyRequested && c.gameObject.activeInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

    internal List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyRequested && c.gameObject.activeInHierarchy)
            {
                list.Add(t);
            }
        }
        return list;
    }
}
