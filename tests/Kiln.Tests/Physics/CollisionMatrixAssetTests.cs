/*
 * Checks that a collision matrix can be loaded from an asset package by address, and what happens
 * to the current matrix when a load fails. Package writes JSON files into a real package, opens it
 * offline and makes it the default, after which the tests load through the static physics class
 * and query the result. That static state is shared, so the order of loads within a test matters.
 */
using System.Text;
using Kiln.App;
using Kiln.Assets;
using Kiln.Tests.Assets;
using P = Kiln.Physics.Physics;

namespace Kiln.Tests.Physics;

public sealed class CollisionMatrixAssetTests : IDisposable
{
    private readonly AssetTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes a package through its whole life: write, initialize, ask for the version, then update
    /// the manifest. The order is fixed because the update needs the version that the request
    /// returned.
    /// </summary>
    private void Package(params (string Address, string Json)[] files)
    {
        var folder = _w.Path_("built", "Physics");
        var writer = new PackageWriter("Physics");
        foreach (var (address, json) in files)
        {
            writer.Add(address, AssetTypes.Json, Encoding.UTF8.GetBytes(json), address);
        }
        writer.Write(folder, "1.0", removeStale: true);
        var p = AssetSystem.CreatePackage("Physics");
        Assert.True(_w.Done(p.InitializeAsync(new OfflineParameters(folder))).Succeeded);
        var v = _w.Done(p.RequestPackageVersionAsync());
        Assert.True(_w.Done(p.UpdatePackageManifestAsync(v.PackageVersion)).Succeeded);
        // LoadCollisionMatrix gets an address and no package, so the package has to be the default
        // one.
        AssetSystem.SetDefaultPackage(p);
    }

    [Fact]
    public void The_matrix_loads_by_address_and_a_missing_or_bad_one_keeps_the_current()
    {
        Package(("Physics/CollisionMatrix.json", """{ "layers": { "8": "Food", "11": "Floor" }, "ignore": [["Food", "Food"]] }"""),
            ("Physics/Broken.json", """{ "ignore": [["Food", "Cat"]] }"""));
        Assert.True(P.LoadCollisionMatrix("Physics/CollisionMatrix.json"));
        Assert.True(P.GetIgnoreLayerCollision(8, 8));
        Assert.Equal(11, P.collisionMatrix.NameToLayer("Floor"));

        Assert.False(P.LoadCollisionMatrix("Physics/Missing.json"));
        // Broken.json has no layers of its own. "Food" is unknown there although the current
        // matrix names it, so names are looked up within the document being loaded.
        Assert.False(P.LoadCollisionMatrix("Physics/Broken.json"));
        Assert.True(P.GetIgnoreLayerCollision(8, 8), "the loaded matrix stays");
        Assert.Contains(_w.Log, l => l.Type == LogType.Error && l.Text.Contains("'Physics/Missing.json' not loaded", StringComparison.Ordinal));
        Assert.Contains(_w.Log, l => l.Type == LogType.Error && l.Text.Contains("Physics/Broken.json: unknown layer \"Food\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_matrix_loaded_before_the_world_is_made_is_the_world_matrix_and_one_loaded_after_replaces_it()
    {
        Package(("Physics/First.json", """{ "layers": { "8": "Food" }, "ignore": [["Food", "Food"]] }"""),
            ("Physics/Second.json", """{ "layers": { "9": "Pot" }, "ignore": [["Pot", "Pot"]] }"""));
        Assert.True(P.LoadCollisionMatrix("Physics/First.json"));
        // The world made now takes the matrix loaded before it.
        Assert.Equal(8, P.collisionMatrix.NameToLayer("Food"));
        Assert.True(P.GetIgnoreLayerCollision(8, 8));

        Assert.True(P.LoadCollisionMatrix("Physics/Second.json"));
        // A load replaces the matrix as a whole and does not merge: the name "Food" is gone, and
        // so is the ignored pair 8, 8.
        Assert.Equal(-1, P.collisionMatrix.NameToLayer("Food"));
        Assert.True(P.GetIgnoreLayerCollision(9, 9));
        Assert.False(P.GetIgnoreLayerCollision(8, 8));
    }
}
