/*
 * Takes objects and behaviours from registration to destruction, and answers name and type lookups
 * over the same lists. Awaken leads to Enable, which enters a behaviour in the lists the frame
 * loop walks and queues its Start; Disable takes it off those lists again. QueueDestroy only marks
 * and queues, and the end of the frame hands the batch to DestroyNowInternal, while DestroyNow
 * does both at once. Callbacks run through Call, which logs an exception instead of passing it on,
 * so the bookkeeping after them still happens.
 */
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
        if (b.Awoken || b.IsDestroyRequested)
        {
            return;
        }
        // Set before Awake runs, so a callback that leads back here cannot run Awake twice.
        b.Awoken = true;
        Call(b, 0, static (x, _) => x.Awake());
        // Read after Awake, which may have disabled the behaviour, deactivated its object or asked
        // for its destruction. If Awake already led to Enable, the EnabledCalled check there stops
        // a second OnEnable.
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
        _enabled.Add(b);
        if (b.Hooks.Update)
        {
            _updaters.Add(b);
        }
        if (b.Hooks.FixedUpdate)
        {
            _fixedUpdaters.Add(b);
        }
        if (b.Hooks.LateUpdate)
        {
            _lateUpdaters.Add(b);
        }
        // A behaviour disabled and enabled again before its Start can be queued twice; RunStarts
        // skips the second entry because Started is true by then.
        if (!b.Started)
        {
            _pendingStart.Add(b);
        }
        // Runs last, so an OnEnable that disables its own behaviour finds the list entries in
        // place to remove.
        Call(b, 0, static (x, _) => x.OnEnable());
    }

    private void Disable(Behaviour b, bool stopRoutines)
    {
        // Comes before the EnabledCalled check: a behaviour switched off by its own flag keeps its
        // routines, and they must still stop when its object is deactivated or destroyed.
        if (stopRoutines)
        {
            Coroutines.StopAll(b);
        }
        if (!b.EnabledCalled)
        {
            return;
        }
        b.EnabledCalled = false;
        _enabled.Remove(b);
        _updaters.Remove(b);
        _fixedUpdaters.Remove(b);
        _lateUpdaters.Remove(b);
        Call(b, 0, static (x, _) => x.OnDisable());
    }

    /// <summary>The behaviour's own enabled flag changed.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        // Before Awake the flag needs no action, since Awaken reads it when its turn comes.
        if (!b.Awoken || b.IsDestroyed)
        {
            return;
        }
        if (b.enabled && b.gameObject.activeInHierarchy && !b.IsDestroyRequested)
        {
            Enable(b);
        }
        else
        {
            Disable(b, stopRoutines: false);
        }
    }

    /// <summary>Runs Awake/OnEnable or OnDisable down a subtree whose active-in-hierarchy state changed.</summary>
    internal void HierarchyActivation(GameObject go, bool nowActive)
    {
        // Walks a copy, because the callbacks may add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            // A callback may have flipped the hierarchy back: then the rest is not ours to do.
            if (go.activeInHierarchy != nowActive)
            {
                return;
            }
            if (c is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }
            if (!nowActive)
            {
                Disable(b, stopRoutines: true);
            }
            else if (!b.Awoken)
            {
                Awaken(b);
            }
            else if (b.enabled && !b.IsDestroyRequested)
            {
                Enable(b);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            // A child that is itself switched off was inactive before and stays so, so its whole
            // subtree is skipped.
            if (child.gameObject.activeSelf && !child.IsDestroyed)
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

    // Objects on their way out get no further per-frame calls.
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
        if (obj is GameObject go)
        {
            MarkRequested(go);
        }
        DestroyNowInternal(obj);
    }

    private void DestroyNowInternal(KilnObject obj)
    {
        // An object can be queued twice, or die with its parent earlier in the batch; the later
        // entry ends here.
        if (obj.IsDestroyed)
        {
            return;
        }
        switch (obj)
        {
            case GameObject go:
                // Every OnDisable in the subtree runs before the first OnDestroy.
                DisableTree(go);
                DestroyTree(go);
                go.scene.RemoveRoot(go);
                go.transform.DetachForDestroy();
                break;
            case Transform t:
                Debug.LogError($"Cannot destroy the transform of '{t.name}'; destroy its game object");
                // The request is withdrawn, since lookups skip components marked for destruction
                // and this transform lives on.
                t.IsDestroyRequested = false;
                break;
            case Rendering.Texture2D texture:
                texture.FreePixels();
                texture.IsDestroyed = true;
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    Disable(b, stopRoutines: true);
                    // A behaviour that never had its Awake gets no OnDestroy either.
                    if (b.Awoken)
                    {
                        Call(b, 0, static (x, _) => x.OnDestroy());
                    }
                }
                c.gameObject.RemoveComponent(c);
                ReferenceLists.Remove(_components, c);
                c.IsDestroyed = true;
                break;
        }
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                Disable(b, stopRoutines: true);
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            DisableTree(child.gameObject);
        }
    }

    private void DestroyTree(GameObject go)
    {
        var components = go.Components.ToArray();
        // OnDestroy runs from the parent down, but the destroyed marks are set from the leaves up:
        // the loop below waits until the children are finished.
        foreach (var c in components)
        {
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
            {
                Call(b, 0, static (x, _) => x.OnDestroy());
            }
        }
        foreach (var child in go.transform.Children.ToArray())
        {
            DestroyTree(child.gameObject);
        }
        foreach (var c in components)
        {
            c.IsDestroyRequested = true;
            c.IsDestroyed = true;
            ReferenceLists.Remove(_components, c);
        }
        go.IsDestroyRequested = true;
        go.IsDestroyed = true;
        go.ReleaseAssets();
        ReferenceLists.Remove(_objects, go);
    }

    /// <summary>
    /// The first active object named <paramref name="name"/>, or matching a path of names
    /// ("Parent/Child": a Child whose parent is Parent; "/Root/Child": Parent must be a root).
    /// </summary>
    internal GameObject? FindObject(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        // A plain name (what scripts look up every frame) needs no split.
        if (!name.Contains('/'))
        {
            foreach (var go in _objects)
            {
                if (!go.IsDestroyRequested && go.name == name && go.activeInHierarchy)
                {
                    return go;
                }
            }
            return null;
        }
        bool anchored = name[0] == '/';
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // A name made only of slashes, such as "/", leaves no parts.
        if (parts.Length == 0)
        {
            return null;
        }
        foreach (var go in _objects)
        {
            if (go.IsDestroyRequested || go.name != parts[^1] || !go.activeInHierarchy)
            {
                continue;
            }
            var top = go.transform;
            // For "A/B/C" the candidate is named C, and i goes from 1 (B) to 0 (A) while climbing
            // the parents. It ends at -1 only if every name matched; a mismatch leaves it at 0 or
            // more.
            int i = parts.Length - 2;
            for (; i >= 0; i--)
            {
                var up = top.parent;
                if (up is null || up.name != parts[i])
                {
                    break;
                }
                top = up;
            }
            // Here top is the highest matched transform. For "/Root" the loop never runs, so top
            // is the candidate itself and must have no parent.
            if (i < 0 && (!anchored || top.parent is null))
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>
    /// T may be an interface, as the match is by type test. Disabled behaviours on active objects
    /// are found too.
    /// </summary>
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
