/*
 * Follows the collision matrix document from both ends: a boot must bring the game's own matrix
 * into the static Physics state, and the content builder must refuse a matrix it can't resolve.
 * The boot test reads layers and pairs back from Physics; the builder test writes a small bad
 * document into a temporary content folder.
 */
using Kiln.Physics;
using Mewpan.Content;
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Demo;

/// <summary>The matrix document goes through the content builder's check and reaches the physics world at boot.</summary>
public sealed class CollisionMatrixPackingTests
{
    [Fact]
    public void Boot_Should_LoadTheGamesMatrix()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
        Assert.Equal(8, Physics.collisionMatrix.NameToLayer("Food"));
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        Assert.True(Physics.GetIgnoreLayerCollision(9, 11));
        // The first letter is left out so that the message matches with either a capital or a
        // small c.
        Assert.DoesNotContain(world.Errors, e => e.Contains("ollision matrix", StringComparison.Ordinal));
    }

    [Fact]
    public void Builder_Should_RefuseAMatrixNamingAnUnknownLayer()
    {
        using var folder = new TempFolder();
        var content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Physics"));
        var bad = Path.Combine(content, "Physics", "CollisionMatrix.json");
        // Only "Food" is declared, so "Pots" in the ignore list has no layer number.
        File.WriteAllText(bad, """{ "layers": { "8": "Food" }, "ignore": [["Food", "Pots"]] }""");
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(new BuildOptions
        {
            OutDir = Path.Combine(folder.Path, "out"),
            ContentDir = content,
            CheckTables = false,
            Models = false,
        }));
        Assert.Contains("CollisionMatrix.json", e.Message);
        Assert.Contains("Pots", e.Message);
    }
}
