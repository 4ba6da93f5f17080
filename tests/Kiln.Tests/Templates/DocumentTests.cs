/*
 * Checks how JSON documents become objects with bound components. ObjectDocument.Parse reads the
 * text and throws on a broken structure; DocumentBuilder then creates the objects, fills fields
 * and references, and only after that lets Awake run. Instantiate returns the single root of a
 * template and Build the list of roots of a scene. Problems with single fields or components are
 * logged and skipped, so the tests also compare Logged. The nested components are targets whose
 * fields cover the supported kinds or record what Awake could see.
 */
using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Templates;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Templates;

public sealed class DocumentTests : EngineFixture
{
    /// <summary>
    /// The gap before 5 matters: the template gives one mood by name and one as the number 5, which
    /// has to match the value, not the position in the list.
    /// </summary>
    public enum Mood { Calm = 0, Hungry = 1, Sleepy = 5 }

    public sealed class Bowl
    {
        public string label = "";
        public List<Vector2> dents = new();
    }

    /// <summary>
    /// Being a struct, it is filled as a copy, so the binder has to store the result back into the
    /// owner or the values are lost.
    /// </summary>
    public struct Range
    {
        public float min;
        public float max;
    }

    /// <summary>
    /// Has a field for each kind of value the binder is tested with: numbers, text, enums, vectors,
    /// colours, lists, arrays, nested objects and references.
    /// </summary>
    public sealed class Pot : Behaviour
    {
        public int count;
        public float speed;
        public string title = "";
        public Mood mood;
        public Mood other;
        public Vector3 offset;
        public Color tint;
        public Color shade;
        public List<int> steps = new();
        public float[] weights = Array.Empty<float>();
        public Bowl bowl = new();
        public List<Bowl> bowls = new();
        public Range range;
        public GameObject? lid;
        public Transform? handle;
        public Handle? handleComponent;
        /// <summary>
        /// Typed as the base class, so the field alone does not say which component is meant; the
        /// template names it next to the reference.
        /// </summary>
        public Behaviour? anyBehaviour;
        /// <summary>
        /// Bound from the short form, a plain "#spout" string, while byIdObject uses the long form
        /// with "ref". Both must reach the same object.
        /// </summary>
        public GameObject? byId;
        public GameObject? byIdObject;
        public List<Transform> points = new();
        /// <summary>
        /// Private, so it is bound only through its SerializeField mark. The initial -1 sets a
        /// skipped field apart from the 9 in the template.
        /// </summary>
        [SerializeField] private int hidden = -1;
        /// <summary>
        /// Stays -1 if Awake never runs and becomes 0 if Awake runs before count is bound.
        /// </summary>
        public int awakeSawCount = -1;
        public string awakeSawLid = "";

        public int Hidden => hidden;

        protected override void Awake()
        {
            awakeSawCount = count;
            awakeSawLid = lid is null ? "" : lid.name;
        }
    }

    public sealed class Handle : Behaviour
    {
        public Pot? owner;
    }

    /// <summary>
    /// The template for the binding test. Paths in it start below the root, so "Body/Handle" is a
    /// grandchild and "." the root itself; "#spout" refers to an object by its id wherever it sits.
    /// </summary>
    private const string PotTemplate = """
        {
          "name": "Pot", "layer": 8, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [
            { "type": "Pot", "count": 3, "speed": 1.5, "title": "猫 pot", "mood": "Hungry", "other": 5,
              "offset": [0.5, -1, 2], "tint": "#FF000080", "shade": [0, 0.5, 1],
              "steps": [1, 2, 3], "weights": [0.25, 0.75],
              "bowl": { "label": "deep", "dents": [[1, 2], [3, 4]] },
              "bowls": [ { "label": "a" }, { "label": "b" } ],
              "range": { "min": -1, "max": 1 },
              "lid": { "ref": "Lid" },
              "handle": { "ref": "Body/Handle" },
              "handleComponent": { "ref": "Body/Handle" },
              "anyBehaviour": { "ref": "Body/Handle", "component": "Handle" },
              "byId": "#spout", "byIdObject": { "ref": "#spout" },
              "points": [ { "ref": "Lid" }, { "ref": "." } ],
              "hidden": 9 }
          ],
          "children": [
            { "name": "Lid", "active": false, "tag": "Top" },
            { "name": "Body", "children": [
                { "name": "Handle", "id": "spout", "position": [0, 0, -1],
                  "components": [ { "type": "Handle", "owner": { "ref": "" }, "enabled": false } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Looks up its target during Awake, so the result tells whether that object already existed
    /// and could be found then.
    /// </summary>
    public sealed class Finder : Behaviour
    {
        public string target = "";
        public bool found;

        protected override void Awake() => found = GameObject.Find(target) is not null;
    }

    /// <summary>
    /// Runs before each test, as the framework creates a new instance for every one. Without it the
    /// type names in the documents would be unknown.
    /// </summary>
    public DocumentTests() => ComponentTypes.Register(typeof(DocumentTests).Assembly);

    [Fact]
    public void Template_Should_BindEveryKindOfField_AndInnerReferences_BeforeAwake()
    {
        var doc = ObjectDocument.Parse(PotTemplate, "Pot.prefab");
        var root = DocumentBuilder.Instantiate(doc);
        var pot = root.GetComponent<Pot>()!;
        var lid = root.transform.Find("Lid")!.gameObject;
        var handle = root.transform.Find("Body/Handle")!;

        Assert.Equal((3, 1.5f, "猫 pot", Mood.Hungry, Mood.Sleepy), (pot.count, pot.speed, pot.title, pot.mood, pot.other));
        Assert.Equal(new Vector3(0.5f, -1, 2), pot.offset);
        // The last two hex digits give alpha: 0x80 is 128, hence 128 / 255. The shade below lists
        // three numbers and gets an alpha of 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), pot.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), pot.shade);
        Assert.Equal(new[] { 1, 2, 3 }, pot.steps);
        Assert.Equal(new[] { 0.25f, 0.75f }, pot.weights);
        Assert.Equal("deep", pot.bowl.label);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, pot.bowl.dents);
        Assert.Equal(new[] { "a", "b" }, pot.bowls.Select(b => b.label));
        Assert.Equal((-1f, 1f), (pot.range.min, pot.range.max));
        Assert.Equal(9, pot.Hidden);

        // Lid is inactive, yet it is found by path and bound like the others.
        Assert.Same(lid, pot.lid);
        Assert.Same(handle, pot.handle);
        Assert.Same(handle.GetComponent<Handle>(), pot.handleComponent);
        Assert.Same(handle.GetComponent<Handle>(), pot.anyBehaviour);
        Assert.Same(handle.gameObject, pot.byId);
        Assert.Same(handle.gameObject, pot.byIdObject);
        Assert.Equal(new[] { lid.transform, root.transform }, pot.points);
        Assert.Same(pot, handle.GetComponent<Handle>()!.owner);
        Assert.False(handle.GetComponent<Handle>()!.enabled);

        // Awake saw both the plain value and the resolved reference, so the two were in place
        // before it ran.
        Assert.Equal((3, "Lid"), (pot.awakeSawCount, pot.awakeSawLid));
        Assert.Equal(8, root.layer);
        Assert.False(lid.activeSelf);
        Assert.Equal("Top", lid.tag);
        Assert.Equal(new Vector3(1, 2, 3), root.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), root.transform.localScale);
        // Compared with a tolerance because the angles are converted to a rotation and back.
        Near.Equal(new Vector3(0, 90, 0), root.transform.eulerAngles, 0.02f);
        // The handle's local (0, 0, -1) is doubled by the root's scale to (0, 0, -2), turned 90°
        // about y to (-2, 0, 0), then moved by (1, 2, 3), giving (-1, 2, 3).
        Near.Equal(new Vector3(1 - 2, 2, 3), handle.position);
        Assert.Empty(Logged);

        // A second copy is a separate tree whose references point into itself.
        var again = DocumentBuilder.Instantiate(doc).GetComponent<Pot>()!;
        Assert.NotSame(pot.lid, again.lid);
        Assert.Same(again.transform.Find("Lid")!.gameObject, again.lid);
    }

    /// <summary>
    /// A refers forward to an object under B, and that one refers back to A, so every root has to
    /// exist before any reference is bound. Paths in a scene begin with the root's name.
    /// </summary>
    [Fact]
    public void SceneDocument_Should_BuildEveryRoot_WithReferencesAcrossRoots()
    {
        var doc = ObjectDocument.Parse("""
            { "name": "Main", "objects": [
                { "name": "A", "components": [ { "type": "Handle", "owner": { "ref": "B/Inner", "component": "Pot" } } ] },
                { "name": "B", "children": [ { "name": "Inner", "components": [ { "type": "Pot", "lid": { "ref": "A" } } ] } ] }
            ] }
            """);
        Assert.True(doc.IsScene);
        Assert.Equal("Main", doc.Name);
        var roots = DocumentBuilder.Build(doc);
        Assert.Equal(new[] { "A", "B" }, roots.Select(r => r.name));
        var inner = roots[1].transform.Find("Inner")!.GetComponent<Pot>()!;
        Assert.Same(inner, roots[0].GetComponent<Handle>()!.owner);
        Assert.Same(roots[0], inner.lid);
    }

    /// <summary>
    /// Each bad entry must give one message and leave its field at the default, while good entries
    /// before and after it still apply.
    /// </summary>
    [Fact]
    public void BadParts_Should_BeReported_AndTheRestStillBuilt()
    {
        var doc = ObjectDocument.Parse("""
            { "name": "Odd", "position": [1, "x", 3], "components": [
                { "type": "NoSuchComponent", "x": 1 },
                { "type": "Pot", "count": 2.5, "speed": 2, "nope": 1, "mood": "Angry", "lid": { "ref": "Missing" },
                  "handleComponent": { "ref": ".", "component": "Pot" }, "steps": "many", "title": "kept", "enabled": "yes" }
            ] }
            """);
        var go = DocumentBuilder.Instantiate(doc);
        var pot = go.GetComponent<Pot>()!;

        Assert.Equal((2f, "kept", 0), (pot.speed, pot.title, pot.count));
        // One bad number discards the whole position: the valid 1 and 3 are not used either.
        Assert.Equal(Vector3.Zero, go.transform.position);
        string[] expected =
        [
            "Odd.position[1]: expected a number",
            "Odd: unknown component type 'NoSuchComponent'",
            "Odd.Pot.count: 2.5 is not a whole number",
            "Odd.Pot.nope: no such field",
            "Odd.Pot.mood: 'Angry' is not a Mood",
            "Odd.Pot.lid: no object 'Missing' in the document",
            "Odd.Pot.handleComponent: a Pot does not fit a field of type Handle",
            "Odd.Pot.steps: expected a list",
            "Odd.Pot.enabled: expected true or false",
        ];
        foreach (var text in expected)
        {
            // The "or" belongs to the type pattern, so the text must match for errors and warnings
            // alike.
            Assert.Contains(Logged, l => l.Text.StartsWith(text, StringComparison.Ordinal) && l.Type is LogType.Error or LogType.Warning);
        }
        // Equal counts rule out extra messages, such as a second report of the same fault or a
        // follow-up error.
        Assert.Equal(expected.Length, Logged.Count);
    }

    /// <summary>
    /// Structural faults stop parsing with an exception, unlike the bad fields above, which are
    /// only logged. Each message begins with the source name passed to Parse, and then names the
    /// object where one is known.
    /// </summary>
    [Theory]
    [InlineData("not json", "Bad: not JSON")]
    [InlineData("[1, 2]", "Bad: the document must be a JSON object")]
    [InlineData("""{ "name": 5 }""", "Bad: \"name\" must be text")]
    [InlineData("""{ "name": "A", "layer": 40 }""", "Bad: A: layer must be 0..31")]
    [InlineData("""{ "name": "A", "children": [ 3 ] }""", "Bad: A: a child must be an object")]
    [InlineData("""{ "objects": { } }""", "Bad: \"objects\" must be a list")]
    public void UnreadableDocuments_Should_ThrowADocumentExceptionNamingTheSource(string json, string start)
    {
        var e = Assert.Throws<DocumentException>(() => ObjectDocument.Parse(json, "Bad"));
        Assert.StartsWith(start, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A comes first and searches for an object under B. If each root were woken before the next
    /// was built, the search would find nothing.
    /// </summary>
    [Fact]
    public void Awake_Should_FindEveryObjectOfTheDocument_AlsoInLaterRoots()
    {
        var doc = ObjectDocument.Parse("""
            { "name": "S", "objects": [
              { "name": "A", "components": [ { "type": "Finder", "target": "B/Kid" } ] },
              { "name": "B", "children": [ { "name": "Kid" } ] } ] }
            """, "S");
        var roots = DocumentBuilder.Build(doc);
        Assert.True(roots[0].GetComponent<Finder>()!.found);
    }
}
