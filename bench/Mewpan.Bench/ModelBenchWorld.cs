/*
 * Gives the model benchmarks real game content without starting the game. Open must run first: it
 * brings up the package and the clothing table, and returns the package that Cat loads templates
 * from. Clip then finds an animation in the model behind that cat's mesh. The paths depend on a
 * Release build inside the repository.
 */
using Kiln;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;
using Kiln.Rendering.Models;
using Kiln.Templates;

namespace Mewpan.Bench;

/// <summary>The built game's own package opened offline, with the clothing table, for the model benchmarks.</summary>
internal static class ModelBenchWorld
{
    public static string PackageFolder()
    {
        // Climbs from the program's folder until the solution file marks the repository root, so
        // the depth of the output folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Mewpan", "bin", "Release", "net10.0", "StreamingAssets", "Android", "Mewpan", "DefaultPackage");
            }
        }
        throw new DirectoryNotFoundException("run from the repository after building it in Release");
    }

    /// <summary>
    /// Nine steps up from DefaultPackage reach the repository root; a change in the depth of
    /// PackageFolder's path must change this count.
    /// </summary>
    public static string ContentFolder() => Path.Combine(PackageFolder(), "..", "..", "..", "..", "..", "..", "..", "..", "..", "content");

    /// <summary>Opens the default package in <paramref name="engine"/> and loads the clothing table.</summary>
    public static AssetPackage Open(Engine engine)
    {
        AssetSystem.Initialize();
        ComponentTypes.Register(typeof(CatClothes).Assembly);
        var p = AssetSystem.CreatePackage("DefaultPackage");
        var init = p.InitializeAsync(new OfflineParameters(PackageFolder()));
        // Each operation is pumped through the engine until done before the next begins, as the
        // manifest request needs the version found by the one before it.
        BenchWorld.Pump(engine, () => init.IsDone);
        var v = p.RequestPackageVersionAsync(appendTimeTicks: false);
        BenchWorld.Pump(engine, () => v.IsDone);
        var m = p.UpdatePackageManifestAsync(v.PackageVersion);
        BenchWorld.Pump(engine, () => m.IsDone);
        if (!m.Succeeded)
        {
            throw new InvalidOperationException(m.Error);
        }
        AssetSystem.SetDefaultPackage(p);
        var table = new CSVData<ClotheDataCSV>();
        table.SetData(File.ReadAllText(Path.Combine(ContentFolder(), "ClotheData.csv")), GameCSVParse.ParseClotheCSV);
        // Stored under the key the game's table manager uses, in place of the game's own loading.
        CSVManager.Init().csv_data[GameData.ClotheCSV] = table;
        return p;
    }

    /// <summary>A cat from its template, wearing <paramref name="cloth"/>.</summary>
    public static CatClothes Cat(AssetPackage p, string cat, string cloth, bool big)
    {
        // The size picks the template by name, so a big cat "X" loads Cat_X_Big.prefab and a small
        // one Cat_X_Min.prefab; the same flag is passed to WearClothe as 1 or 0.
        var doc = p.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + $"Prefabs/Cats/Cat_{cat}_{(big ? "Big" : "Min")}.prefab").GetAssetObject<ObjectDocument>()!;
        var clothes = DocumentBuilder.Instantiate(doc).GetComponentInChildren<CatClothes>()!;
        clothes.WearClothe(cloth, big ? 1 : 0, 30, 0);
        return clothes;
    }

    /// <summary>The clip of the cat's model file.</summary>
    public static ClipData Clip(CatClothes cat, string name) => ModelInstances.ModelOf(cat.renderer!.sharedMesh)!.FindClip(name)!;
}
