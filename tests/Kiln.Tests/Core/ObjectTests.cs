/*
 * Checks how game objects are found, how their components are searched, and what Instantiate
 * copies, shares or leaves out. The lookup tests work on the small hierarchy from Tree, and PathOf
 * turns a found object back into a path, so that two objects with the same name can be told apart.
 * The copying tests fill Holder and Bag with different kinds of state and then inspect the copy.
 * No frame is run here, so what is asserted must hold straight after the call.
 */
using System.Numerics;
using Kiln.Core;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Core;

public sealed class ObjectTests : EngineFixture
{
    public sealed class Marker : Component
    {
    }

    /// <summary>
    /// Plain data, not an engine object: a copy of the owner must get its own instance, including
    /// its own list.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int hp = 3;
        public List<int> levels = new();
    }

    /// <summary>
    /// Holds references into the copied tree, a reference out of it, a list mixing both, nested
    /// data and a delegate, since Instantiate treats these differently.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? inner;
        public Transform? innerTransform;
        public Marker? innerMarker;
        public GameObject? outer;
        public List<GameObject> many = new();
        public Stats stats = new();
        public Action? callback;
        public int count;
        /// <summary>
        /// Starts at -1 so that an Awake which never ran can be told from one that saw a count of
        /// 0.
        /// </summary>
        public int seenInAwake = -1;

        protected override void Awake() => seenInAwake = count;
    }

    public sealed class Bag : Behaviour
    {
        /// <summary>
        /// The comparer is part of the state: a copy made with the default one would not find
        /// "FISH" under the key "Fish".
        /// </summary>
        public Dictionary<string, int> counts = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<GameObject, string> labels = new();
        public HashSet<GameObject> seen = new();
        public int[][] grid = Array.Empty<int[]>();
        public Queue<string> queue = new();
        public Stack<int> stack = new();
        public SortedList<int, GameObject> ranks = new();

        /// <summary>State behind a property with a clamping setter.</summary>
        public float level { get => _level; set => _level = Math.Clamp(value, 0, 10); }

        /// <summary>
        /// The setter is private, so the attribute is what marks this property as state to be
        /// copied.
        /// </summary>
        [Kiln.Templates.SerializeField]
        public string mood { get; private set; } = "calm";

        /// <summary>
        /// Opts the property out of copying: the source holds 9, and the copy keeps the default 0.
        /// </summary>
        [Kiln.Templates.NonSerializedField]
        public int scratch { get; set; }

        private float _level = 1;

        public void SetMood(string m) => mood = m;
    }

    /// <summary>
    /// Builds Root/Child/Grand and a second, separate root also named "Child". Only Root is
    /// returned; the others are reached by path.
    /// </summary>
    private static GameObject Tree()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var grand = new GameObject("Grand");
        grand.transform.SetParent(child.transform);
        _ = new GameObject("Child");
        return root;
    }

    /// <summary>
    /// A leading slash ties the path to a root object; without it the path may begin at any depth.
    /// Each further name must be a direct child, so "Root/Grand" fails for skipping a level, and
    /// "/Child/Grand" fails because the root named "Child" has no children. Empty queries give
    /// null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Grand", "Root/Child/Grand")]
    [InlineData("Root/Child", "Root/Child")]
    [InlineData("Child/Grand", "Root/Child/Grand")]
    [InlineData("/Root/Child/Grand", "Root/Child/Grand")]
    [InlineData("/Child/Grand", null)]
    [InlineData("Root/Grand", null)]
    [InlineData("Missing", null)]
    [InlineData("", null)]
    [InlineData("/", null)]
    public void Find_Should_MatchNamesAndPaths(string query, string? expectedPath)
    {
        Tree();
        var found = GameObject.Find(query);
        Assert.Equal(expectedPath, found is null ? null : PathOf(found));
    }

    [Fact]
    public void Find_Should_SkipInactiveAndDestroyedObjects()
    {
        var root = Tree();
        var child = root.transform.Find("Child")!.gameObject;
        // This also hides Grand, which is itself active but has an inactive ancestor.
        child.SetActive(false);
        Assert.Null(GameObject.Find("Grand"));
        // The other "Child" is a root and still active.
        Assert.Equal("Child", PathOf(GameObject.Find("Child")!));
        // Find stops returning a destroyed object at once, though the object isn't removed until
        // the end of a frame. With one "Child" destroyed and the other inactive, nothing is left
        // to match.
        KilnObject.Destroy(GameObject.Find("Child"));
        Assert.Null(GameObject.Find("Child"));
        Assert.Null(GameObject.Find("Root/Child"));
    }

    [Fact]
    public void GetComponentFamily_Should_SearchSelfChildrenAndParents()
    {
        var root = Tree();
        var child = root.transform.Find("Child")!;
        var grand = child.Find("Grand")!;
        var m = grand.gameObject.AddComponent<Marker>();
        Assert.Same(m, root.GetComponentInChildren<Marker>());
        Assert.Same(m, grand.GetComponentInParent<Marker>());
        // The upward search starts at the object itself and never looks down, so a marker on Grand
        // is invisible from Child.
        Assert.Null(child.GetComponentInParent<Marker>());
        Assert.Same(grand, grand.GetComponent<Transform>());
        Assert.True(grand.TryGetComponent<Marker>(out var got) && got == m);

        child.gameObject.SetActive(false);
        // Inactive objects are skipped unless asked for, and Grand counts as inactive because of
        // its parent.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(KilnObject.FindFirstObjectByType<Marker>());
        child.gameObject.SetActive(true);
        Assert.Same(m, KilnObject.FindFirstObjectByType<Marker>());
        Assert.Single(KilnObject.FindObjectsByType<Marker>());
    }

    /// <summary>
    /// Tests both ends of the range and the first value beyond each.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void Layer_Should_AcceptOnly0To31(int layer, bool ok)
    {
        var go = new GameObject("a");
        if (ok)
        {
            go.layer = layer;
            // A component has no layer of its own here; it reads the layer of its object.
            Assert.Equal(layer, go.AddComponent<Marker>().layer);
        }
        else
        {
            // A bad layer is refused, not clamped or wrapped.
            Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = layer);
        }
    }

    [Fact]
    public void Instantiate_Should_RemapInnerReferences_ShareOuterOnes_AndCopyData()
    {
        var elsewhere = new GameObject("Elsewhere");
        var root = new GameObject("Root") { layer = 5 };
        root.transform.localPosition = new Vector3(1, 2, 3);
        var inner = new GameObject("Inner");
        inner.transform.SetParent(root.transform);
        var marker = inner.AddComponent<Marker>();
        var off = new GameObject("Off");
        off.SetActive(false);
        off.transform.SetParent(root.transform);
        // Awake runs here, while count is still 0, so this instance's seenInAwake is 0. A 42 in
        // the copy can't have been carried over from it.
        var h = root.AddComponent<Holder>();
        h.inner = inner;
        h.innerTransform = inner.transform;
        h.innerMarker = marker;
        h.outer = elsewhere;
        h.many.Add(inner);
        h.many.Add(elsewhere);
        h.stats.levels.Add(7);
        h.callback = () => { };
        h.count = 42;

        // Passing a component copies its whole object with the children, and returns the matching
        // component on the copy.
        var copy = KilnObject.Instantiate(h);

        Assert.NotSame(h, copy);
        var copyInner = copy.transform.Find("Inner")!.gameObject;
        // References to something inside the copied tree are turned to its counterpart in the
        // copy; those to outside objects, such as elsewhere, are kept as they are.
        Assert.Same(copyInner, copy.inner);
        Assert.Same(copyInner.transform, copy.innerTransform);
        Assert.Same(copyInner.GetComponent<Marker>(), copy.innerMarker);
        Assert.Same(elsewhere, copy.outer);
        // The same rule is applied to each list element, in order, inside a new list.
        Assert.Equal(new[] { copyInner, elsewhere }, copy.many);
        Assert.NotSame(h.many, copy.many);
        Assert.NotSame(h.stats, copy.stats);
        Assert.Equal(new[] { 7 }, copy.stats.levels);
        Assert.NotSame(h.stats.levels, copy.stats.levels);
        // Delegates aren't copied, since the source's callback could act on the source's objects.
        Assert.Null(copy.callback);
        // Shows that the fields are filled before the copy's Awake runs.
        Assert.Equal(42, copy.seenInAwake);
        Assert.Equal(5, copy.gameObject.layer);
        Assert.False(copy.transform.Find("Off")!.gameObject.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
    }

    [Fact]
    public void Instantiate_Should_KeepStateBehindProperties_AndCopyDictionariesAndSets()
    {
        var elsewhere = new GameObject("Elsewhere");
        var root = new GameObject("Root");
        var inner = new GameObject("Inner");
        inner.transform.SetParent(root.transform);
        var image = root.AddComponent<Kiln.Gui.Image>();
        image.fillAmount = 0.25f;
        var audio = root.AddComponent<Kiln.Audio.AudioSource>();
        audio.volume = 0.3f;
        var bag = root.AddComponent<Bag>();
        bag.counts["Fish"] = 2;
        bag.labels[inner] = "in";
        bag.labels[elsewhere] = "out";
        bag.seen.Add(inner);
        bag.seen.Add(elsewhere);
        bag.grid = new[] { new[] { 1, 2 } };
        bag.queue.Enqueue("a");
        bag.queue.Enqueue("b");
        bag.stack.Push(1);
        bag.stack.Push(2);
        bag.ranks[1] = inner;
        bag.level = 7;
        bag.SetMood("sleepy");
        bag.scratch = 9;

        var copy = KilnObject.Instantiate(root);
        var copyInner = copy.transform.Find("Inner")!.gameObject;
        var b = copy.GetComponent<Bag>()!;

        Assert.Equal(0.25f, copy.GetComponent<Kiln.Gui.Image>()!.fillAmount);
        Assert.Equal(0.3f, copy.GetComponent<Kiln.Audio.AudioSource>()!.volume, 5);
        Assert.Equal(7, b.level);
        Assert.Equal("sleepy", b.mood);
        Assert.Equal(0, b.scratch);
        Assert.NotSame(bag.counts, b.counts);
        Assert.Equal(2, b.counts["FISH"]);
        // Keys are remapped like any other reference, so the copied dictionary must be built with
        // the new keys for lookups to work.
        Assert.Equal(new Dictionary<GameObject, string> { [copyInner] = "in", [elsewhere] = "out" }, b.labels);
        Assert.Equal(new HashSet<GameObject> { copyInner, elsewhere }, b.seen);
        // The inner arrays must be new too; copying just the outer one would leave both grids
        // sharing their rows.
        Assert.NotSame(bag.grid[0], b.grid[0]);
        Assert.Equal(new[] { 1, 2 }, b.grid[0]);
        Assert.Equal(new[] { "a", "b" }, b.queue);
        // Enumerating a stack starts at the top, so a copy that simply pushed the items in that
        // order would be reversed and pop 1.
        Assert.Equal(2, b.stack.Pop());
        Assert.Same(copyInner, b.ranks[1]);

        // The copy's collections are its own.
        b.counts["fish"] = 5;
        Assert.Equal(2, bag.counts["fish"]);
    }

    [Fact]
    public void Instantiate_Should_PlaceTheCopy_ByWorldPoseOrUnderAParent()
    {
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        var original = new GameObject("O");
        original.transform.SetParent(parent.transform, false);
        original.transform.localPosition = new Vector3(1, 0, 0);

        // With no parent given, the copy keeps the world position, 10 + 1 = 11, and not the local
        // (1, 0, 0).
        Assert.Equal(new Vector3(11, 0, 0), KilnObject.Instantiate(original).transform.position);
        var other = new GameObject("Q");
        other.transform.position = new Vector3(0, 5, 0);
        // With a parent alone, the local values are kept: (0, 5, 0) + (1, 0, 0).
        Assert.Equal(new Vector3(1, 5, 0), KilnObject.Instantiate(original, other.transform).transform.position);
        Assert.Equal(new Vector3(11, 0, 0), KilnObject.Instantiate(original, other.transform, worldPositionStays: true).transform.position);
        var placed = KilnObject.Instantiate(original, new Vector3(0, 0, 9), Quaternion.Identity, other.transform);
        // The position given is in world space even with a parent; read as local it would give (0,
        // 5, 9).
        Assert.Equal(new Vector3(0, 0, 9), placed.transform.position);
        Assert.Same(other.transform, placed.transform.parent);
    }

    /// <summary>
    /// Walks from the object up to its root, putting each name in front, so a root gives just its
    /// own name.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            names.Insert(0, t.name);
        }
        return string.Join('/', names);
    }
}
