using Kiln.Core;

namespace Kiln.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
        handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string name { get; }

    /// <summary>The address the scene was loaded from ("" for scenes made in code).</summary>
    public string path { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => _roots.Count;

    public List<GameObject> GetRootGameObjects() => new(_roots);

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (ReferenceLists.IndexOf(_roots, go) < 0)
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => ReferenceLists.Remove(_roots, go);

    public override string ToString() => name;
}
