/*
 * Builds the small package that asset tests serve, open or parse. Write adds four fixed assets,
 * each in its own named bundle, plus optional filler blobs, saves them to a folder and returns the
 * writer, so a caller can read its Manifest or write again. The JSON constants are the content of
 * the template and scene assets.
 */
using System.Text;
using Kiln.Assets;

namespace Kiln.Tests.Assets;

/// <summary>Small packages written with the engine's own writer.</summary>
public static class Fixtures
{
    public const string Package = "TestPackage";

    public const string SceneJson = """
        { "name": "Ignored", "objects": [ { "name": "Floor" }, { "name": "Lamp", "children": [ { "name": "Bulb" } ] } ] }
        """;

    public const string TemplateJson = """{ "name": "Pot", "children": [ { "name": "Handle" } ] }""";

    /// <summary>Writes a package of a table, a record, a template and a scene, plus <paramref name="extra"/> bytes assets.</summary>
    public static PackageWriter Write(string folder, string version, string table = "id,name\n1,cat\n", int extra = 0)
    {
        var w = new PackageWriter(Package);
        w.Add("CSV/Table.csv", AssetTypes.Text, Encoding.UTF8.GetBytes(table), "table");
        w.Add("GameSet/Tuning.asset", AssetTypes.Json, Encoding.UTF8.GetBytes("""{"speed":2.5,"name":"fast"}"""), "tuning");
        w.Add("Prefabs/Pot.prefab", AssetTypes.Document, Encoding.UTF8.GetBytes(TemplateJson), "pot");
        w.Add("Scenes/Kitchen.scene", AssetTypes.Scene, Encoding.UTF8.GetBytes(SceneJson), "kitchen");
        for (int i = 0; i < extra; i++)
        {
            // Letter and length both depend on i, so blobs differ even after the letters wrap:
            // blob 1 is 1001 times b and blob 27 is 1027 times b.
            w.Add($"Blobs/{i}.bin", AssetTypes.Bytes, Encoding.UTF8.GetBytes(new string((char)('a' + i % 26), 1000 + i)), "blob" + i);
        }
        w.Write(folder, version, removeStale: true);
        return w;
    }
}

/// <summary>
/// The field names match the keys of the GameSet/Tuning.asset JSON that Write adds, speed and name.
/// </summary>
public sealed class Tuning
{
    public float speed;
    public string name = "";
}
