using Stopwatch = System.Diagnostics.Stopwatch;
using System.Text.Json.Nodes;
using Kiln.App;
using Kiln.Core;
using Kiln.Scenes;

namespace Kiln.Templates;

/// <summary>
/// A document being built, in stages: every object is made first (hidden), then every component
/// added, then every field bound (template overrides last), and only then are the roots shown and
/// the behaviours woken, parents before children. <see cref="Step"/> does a budget's worth of the
/// first three stages, so a large scene can be built over several frames; nothing of it runs or
/// can be found until <see cref="Finish"/>.
/// </summary>
public sealed partial class DocumentBuild : ISteppedBuild
{
    private const int CreateStage = 0;
    private const int ComponentStage = 1;
    private const int BindStage = 2;
    private const int ReadyStage = 3;
    private const int DoneStage = 4;

    private readonly ObjectDocument _doc;
    private readonly Scene? _scene;
    private readonly BuildBudget _budget;
    private readonly Stack<PendingObject> _toCreate = new();
    private readonly List<MadeObject> _made = new();
    private readonly List<MadeObject> _roots = new();
    private readonly List<OverrideGroup> _overrides = new();
    private readonly List<Binding> _bindings = new();
    private int _stage;
    private int _cursor;

    internal DocumentBuild(ObjectDocument doc, Transform? parent, Scene? scene, BuildBudget budget)
    {
        _doc = doc;
        _scene = scene;
        _budget = budget;
        var top = new Scope(doc.IsScene ? null : doc.Roots.Count > 0 ? doc.Roots[0].Name : "");
        for (int i = doc.Roots.Count - 1; i >= 0; i--)
        {
            _toCreate.Push(new PendingObject(doc.Roots[i], parent, [new Registration(top, null)], top, [], IsRoot: true));
        }
    }

    /// <summary>The document's root objects, in order (complete once the first stage is done).</summary>
    public IReadOnlyList<GameObject> Roots => _roots.ConvertAll(static r => r.Go);

    /// <summary>True once finished: the roots are shown and the behaviours awake.</summary>
    public bool IsDone => _stage == DoneStage;

    /// <summary>0 to 1, by stage: making objects, adding components, binding fields.</summary>
    public float Progress => _stage switch
    {
        CreateStage => 0.4f * _made.Count / Math.Max(1, _made.Count + _toCreate.Count),
        ComponentStage => 0.4f + 0.2f * _cursor / Math.Max(1, _made.Count),
        BindStage => 0.6f + 0.39f * _cursor / Math.Max(1, _bindings.Count),
        ReadyStage => 0.99f,
        _ => 1f,
    };

    /// <summary>Does one budget's worth of work; true once only <see cref="Finish"/> remains.</summary>
    public bool Step()
    {
        long start = Stopwatch.GetTimestamp();
        int units = 0;
        while (_stage < ReadyStage)
        {
            DoUnit();
            units++;
            if ((_budget.Units > 0 && units >= _budget.Units)
                || (_budget.Time > TimeSpan.Zero && Stopwatch.GetElapsedTime(start) >= _budget.Time))
            {
                break;
            }
        }
        return _stage >= ReadyStage;
    }

    /// <summary>Runs every stage at once.</summary>
    public DocumentBuild RunToEnd()
    {
        while (_stage < ReadyStage)
        {
            DoUnit();
        }
        Finish();
        return this;
    }

    /// <summary>Shows the roots and wakes the behaviours; the build must be ready (<see cref="Step"/> returned true).</summary>
    public void Finish()
    {
        if (_stage == DoneStage)
        {
            return;
        }
        if (_stage != ReadyStage)
        {
            throw new InvalidOperationException($"{_doc.Name}: the build is not ready to finish");
        }
        _stage = DoneStage;
        foreach (var m in _made)
        {
            if (!m.Active && !m.IsRoot)
            {
                m.Go.SetActive(false);
            }
        }
        // Every root is shown before any behaviour wakes, so an Awake can find the whole document;
        // then each root wakes its behaviours, parents before children, as in a plain activation.
        foreach (var root in _roots)
        {
            if (root.Active)
            {
                root.Go.SetActiveSilently(true);
            }
        }
        foreach (var root in _roots)
        {
            if (root.Active && !root.Go.IsDestroyRequested && root.Go.activeInHierarchy)
            {
                Engine.Current.HierarchyActivation(root.Go, true);
            }
        }
    }

    private void DoUnit()
    {
        switch (_stage)
        {
            case CreateStage:
                if (_toCreate.Count > 0)
                {
                    Create(_toCreate.Pop());
                }
                if (_toCreate.Count == 0)
                {
                    _stage = ComponentStage;
                    _cursor = 0;
                }
                break;
            case ComponentStage:
                if (_cursor < _made.Count)
                {
                    AddComponents(_made[_cursor++]);
                }
                if (_cursor >= _made.Count)
                {
                    ResolveOverrides();
                    _stage = BindStage;
                    _cursor = 0;
                }
                break;
            case BindStage:
                if (_cursor < _bindings.Count)
                {
                    Bind(_bindings[_cursor++]);
                }
                if (_cursor >= _bindings.Count)
                {
                    _stage = ReadyStage;
                }
                break;
        }
    }

    private void AddComponents(MadeObject m)
    {
        foreach (var (entry, scope) in m.Components)
        {
            var typeName = entry["type"] is JsonValue tv && tv.TryGetValue<string>(out var tn) ? tn : "";
            var type = ComponentTypes.Find(typeName);
            if (type is null || type == typeof(Transform) || type.GetConstructor(Type.EmptyTypes) is null)
            {
                Debug.LogError(typeName.Length == 0 ? $"{m.Where}: a component without a \"type\"" : $"{m.Where}: unknown component type '{typeName}'");
                continue;
            }
            var c = m.Go.AddComponentInstance((Component)Activator.CreateInstance(type)!, awaken: false);
            _bindings.Add(new Binding(c, entry, scope, m.Where));
        }
    }

    // Innermost instances first, so that what a scene writes wins over what its template writes.
    private void ResolveOverrides()
    {
        for (int g = _overrides.Count - 1; g >= 0; g--)
        {
            var group = _overrides[g];
            foreach (var entry in group.Entries)
            {
                var path = entry["path"] is JsonValue pv && pv.TryGetValue<string>(out var ps) ? ps.Trim('/') : "";
                var typeName = entry["type"] is JsonValue tv && tv.TryGetValue<string>(out var tn) ? tn : "";
                string where = $"{group.Where} (override of '{path}')";
                if (!group.Target.ByPath.TryGetValue(path, out var target))
                {
                    Debug.LogError($"{where}: the template has no object '{path}'");
                    continue;
                }
                var type = ComponentTypes.Find(typeName);
                var c = type is null ? null : target.GetComponent(type);
                if (c is null)
                {
                    Debug.LogError($"{where}: no {(typeName.Length == 0 ? "\"type\"" : typeName)} component to override");
                    continue;
                }
                _bindings.Add(new Binding(c, entry, group.Values, group.Where + "/" + path));
            }
        }
    }

    private static void Bind(Binding b)
    {
        var c = b.Component;
        var reader = b.Scope.Reader;
        reader.Owner = c.gameObject;
        foreach (var (key, value) in b.Entry)
        {
            if (key is "type" or "path")
            {
                continue;
            }
            string where = $"{b.Where.TrimEnd('/')}.{c.GetType().Name}.{key}";
            try
            {
                if (key == "enabled" && c is Behaviour eb)
                {
                    eb.enabled = (bool)reader.Read(value, typeof(bool), where)!;
                    continue;
                }
                var member = SerializedMembers.Find(c.GetType(), key);
                if (member is null)
                {
                    Debug.LogWarning($"{where}: no such field");
                    continue;
                }
                member.Set(c, reader.Read(value, member.Type, where));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A bad value loses that field only; the rest of the document still builds.
                Debug.LogError(e is DocumentException ? e.Message : $"{where}: {e.Message}");
            }
        }
        reader.Owner = null;
    }
}
