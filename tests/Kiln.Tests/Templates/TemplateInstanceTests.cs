/*
 * Packs three small templates into a package on disk, then builds scene documents that place them
 * and checks poses, changed fields and references. The constructor registers the component types,
 * writes the package, initialises it offline, updates its manifest and makes it the default, so
 * that template addresses in a document resolve. Skillet and Grip are the components the documents
 * fill in. Errors are read from the log of the asset world, which Dispose releases after each
 * test.
 */
using System.Numerics;
using System.Text;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Templates;
using Kiln.Tests.Assets;
using Kiln.Tests.TestSupport;

namespace Kiln.Tests.Templates;

/// <summary>
/// Covers several kinds of member a document can bind: plain fields, a reference to another
/// object's transform, a property whose setter clamps, and a property with a private setter.
/// </summary>
public sealed class Skillet : Behaviour
{
    public float heat = 1;
    public string label = "";
    public Transform? handle;
    /// <summary>
    /// Starts at -1 to show whether Awake ran and which heat it saw. MyPan ends with 7, not the
    /// template's 2, so overrides must be applied before Awake.
    /// </summary>
    public int awakeHeat = -1;

    /// <summary>State behind a property: bound by documents like a field.</summary>
    public float size { get => _size; set => _size = Math.Max(0.1f, value); }

    /// <summary>
    /// Nothing in this class assigns it after construction, so the "copper" read by the test can
    /// come only from the document's override.
    /// </summary>
    [SerializeField]
    public string finish { get; private set; } = "plain";

    private float _size = 1;

    protected override void Awake() => awakeHeat = (int)heat;
}

public sealed class Grip : Behaviour
{
    public Color colour = Color.white;
}

public sealed class TemplateInstanceTests : IDisposable
{
    /// <summary>
    /// The handle is referenced by name, so each placed pan has to resolve it to its own child. The
    /// size of 0.5 is above the setter's floor of 0.1 and arrives unchanged.
    /// </summary>
    private const string Pan = """
        { "name": "Pan", "layer": 3, "components": [ { "type": "Skillet", "heat": 2, "label": "pan", "size": 0.5, "handle": { "ref": "Handle" } } ],
          "children": [ { "name": "Handle", "position": [0, 0, -1], "components": [ { "type": "Grip", "colour": "#FF0000" } ] } ] }
        """;

    // A template that places the pan itself and changes it: the scene's change must win.
    private const string Stove = """
        { "name": "Stove", "children": [
          { "template": "Prefabs/Pan.prefab", "overrides": [ { "path": "", "type": "Skillet", "heat": 5, "label": "stove pan" } ] } ] }
        """;

    /// <summary>
    /// One object per case. MyPan overrides its root, which an override without a path means, and
    /// also aims at a path that does not exist. Plain adds a component and a child to what the
    /// template brings. The stove entry overrides a template nested in a template. Watcher refers
    /// to an object inside another instance, and Broken names a template the package lacks.
    /// </summary>
    private const string Kitchen = """
        { "name": "Kitchen", "objects": [
          { "name": "MyPan", "template": "Prefabs/Pan.prefab", "position": [3, 0, 1],
            "overrides": [ { "type": "Skillet", "heat": 7 }, { "path": "Nope", "type": "Skillet", "heat": 1 } ] },
          { "name": "Plain", "template": "Prefabs/Pan.prefab", "id": "plain",
            "components": [ { "type": "Grip" } ], "children": [ { "name": "Lid" } ] },
          { "template": "Prefabs/Stove.prefab", "position": [0, 1, 0],
            "overrides": [ { "path": "Pan", "type": "Skillet", "heat": 9, "finish": "copper" },
                           { "path": "Pan/Handle", "type": "Grip", "colour": "#00FF00" } ] },
          { "name": "Watcher", "components": [ { "type": "Skillet", "handle": { "ref": "MyPan/Handle" } } ] },
          { "name": "Broken", "template": "Prefabs/Missing.prefab" }
        ] }
        """;

    private readonly AssetTestWorld _w = new();

    public TemplateInstanceTests()
    {
        ComponentTypes.Register(typeof(Skillet).Assembly);
        var folder = _w.Path_("built", Fixtures.Package);
        var w = new PackageWriter(Fixtures.Package);
        w.Add("Prefabs/Pan.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes(Pan), "pan");
        w.Add("Prefabs/Stove.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes(Stove), "stove");
        // Loop places itself as its own child, so building it would never end unless the builder
        // notices the cycle.
        w.Add("Prefabs/Loop.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes("""{ "name": "Loop", "children": [ { "template": "Prefabs/Loop.prefab" } ] }"""), "loop");
        w.Write(folder, "1.0", removeStale: true);
        var p = AssetSystem.CreatePackage(Fixtures.Package);
        _w.Done(p.InitializeAsync(new OfflineParameters(folder)));
        // The update needs the version string that the request returns, so the request is run to
        // completion first.
        _w.Done(p.UpdatePackageManifestAsync(_w.Done(p.RequestPackageVersionAsync()).PackageVersion));
        AssetSystem.SetDefaultPackage(p);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ASceneDocument_Should_PlaceTemplates_WithTheirOwnPoseAndChangedFields()
    {
        var roots = DocumentBuilder.Build(ObjectDocument.Parse(Kitchen, "Kitchen"));

        var mine = GameObject.Find("MyPan")!;
        var skillet = mine.GetComponent<Skillet>()!;
        Near.Equal(new Vector3(3, 0, 1), mine.transform.position);
        // The root at (3, 0, 1) plus the handle's local (0, 0, -1) gives (3, 0, 0).
        Near.Equal(new Vector3(3, 0, 0), mine.transform.Find("Handle")!.position);
        Assert.Equal(3, mine.layer);
        Assert.Equal(7, skillet.heat);
        Assert.Equal(7, skillet.awakeHeat);
        Assert.Equal("pan", skillet.label);
        Assert.Equal(0.5f, skillet.size);
        Assert.Same(mine.transform.Find("Handle"), skillet.handle);

        // Each instance's references point inside that instance.
        var plain = GameObject.Find("Plain")!;
        Assert.Same(plain.transform.Find("Handle"), plain.GetComponent<Skillet>()!.handle);
        Assert.Equal(2, plain.GetComponent<Skillet>()!.heat);
        Assert.NotNull(plain.GetComponent<Grip>());
        // The template's own children come first, then those the scene adds.
        Assert.Equal(new[] { "Handle", "Lid" }, plain.transform.Children.Select(c => c.name));
        Assert.Same(GameObject.Find("MyPan/Handle")!.transform, GameObject.Find("Watcher")!.GetComponent<Skillet>()!.handle);

        var stovePan = GameObject.Find("Stove/Pan")!;
        // The heat is set at three levels: 2 in Pan, 5 in Stove, 9 in the scene, and the outermost
        // wins. The scene gives no label, so Stove's survives.
        Assert.Equal(9, stovePan.GetComponent<Skillet>()!.heat);
        Assert.Equal("stove pan", stovePan.GetComponent<Skillet>()!.label);
        Assert.Equal("copper", stovePan.GetComponent<Skillet>()!.finish);
        Assert.Equal(new Color(0, 1, 0), stovePan.transform.Find("Handle")!.GetComponent<Grip>()!.colour);
        // Red here shows that the green override changed the stove's instance only and not the
        // template behind both.
        Assert.Equal(Color.red, mine.transform.Find("Handle")!.GetComponent<Grip>()!.colour);

        // A missing template is logged and placed as an empty object; everything else stands.
        Assert.Equal(5, roots.Count);
        Assert.Empty(GameObject.Find("Broken")!.transform.Children);
        Assert.Contains(_w.Log, l => l.Type == LogType.Error && l.Text.Contains("Prefabs/Missing.prefab"));
        Assert.Contains(_w.Log, l => l.Type == LogType.Error && l.Text.Contains("MyPan (override of 'Nope'): the template has no object 'Nope'"));
    }

    [Fact]
    public void ATemplateThatContainsItself_Should_StopWithAnError()
    {
        var doc = ObjectDocument.Parse("""{ "name": "S", "objects": [ { "template": "Prefabs/Loop.prefab" } ] }""", "S");
        var root = DocumentBuilder.Build(doc)[0];
        // The scene entry gives no name, so the object takes the template's.
        Assert.Equal("Loop", root.name);
        Assert.Equal("Loop", root.transform.GetChild(0).name);
        // The outer Loop is built in full; the one inside it stays an empty object, which is where
        // the builder stops.
        Assert.Equal(0, root.transform.GetChild(0).childCount);
        Assert.Contains(_w.Log, l => l.Type == LogType.Error && l.Text.Contains("contains itself"));
    }

    /// <summary>
    /// Each row pairs a faulty document with a fragment of the expected message. Parse throws by
    /// itself, so template "x" need not exist and nothing is built.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "overrides": [] }""", "belong to a template instance")]
    [InlineData("""{ "name": "A", "template": "" }""", "must be an asset address")]
    [InlineData("""{ "name": "A", "template": "x", "overrides": {} }""", "must be a list")]
    public void BadInstanceKeys_Should_BeRefused(string json, string message)
        => Assert.Contains(message, Assert.Throws<DocumentException>(() => ObjectDocument.Parse(json, "doc")).Message);
}
