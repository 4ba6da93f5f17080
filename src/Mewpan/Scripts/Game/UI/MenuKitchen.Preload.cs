using Kiln.Animation;
using Kiln.Templates;

namespace Mewpan;

public sealed partial class MenuKitchen
{
    private static DocumentPreload? s_preload;

    /// <summary>Loads held for the kitchen about to be built (tests).</summary>
    internal static int PreloadCount => s_preload?.Count ?? 0;

    /// <summary>
    /// Starts loading the room, which needs nothing of the record: the boot does it while it
    /// loads the tables, all of it on workers, so it is decoded by the time the menu is built.
    /// </summary>
    public static void PreloadRoom()
    {
        if (PreloadOf() is DocumentPreload preload)
        {
            preload.AddTemplate(ResConfig.ResPath + KitchenTemplate, now: false);
        }
    }

    /// <summary>
    /// Starts loading what the kitchen will place: the room and the record's three cats in their
    /// shapes and clothes, models and images decoded on workers, so the menu's first frame only
    /// places them. Held until the kitchen has drawn once (or a level is loaded instead).
    /// </summary>
    public static void Preload()
    {
        if (PreloadOf() is not DocumentPreload preload)
        {
            return;
        }
        preload.AddTemplate(ResConfig.ResPath + KitchenTemplate);
        // The scene around the kitchen too: its load then takes the document from memory.
        preload.AddTemplate(GameManager.Init().MainSceneAddress, now: false);
        var chosen = GameData.player_data?.select_cat;
        bool clothed = false;
        for (int i = 0; i < Spots.Length; i++)
        {
            var (entry, process, path) = CatOf(SerialAt(chosen, i));
            if (!string.IsNullOrEmpty(path))
            {
                preload.AddTemplate(ResConfig.ResPath + path);
            }
            var wear = entry?.wear_cloth_serial_no;
            if (string.IsNullOrEmpty(wear) || wear == CatObjectData.NoClothe)
            {
                continue;
            }
            clothed = true;
            var row = CSVManager.Init().GetData<ClotheDataCSV>(GameData.ClotheCSV).GetData(wear);
            var clothe = process.use_big_or_min != 0 ? row.big_clothe_path : row.min_clothe_path;
            if (!string.IsNullOrEmpty(clothe))
            {
                preload.AddTemplate(ResConfig.ResPath + clothe);
            }
            if (!string.IsNullOrEmpty(row.mask_path))
            {
                preload.Add(ResConfig.ResPath + row.mask_path, typeof(Texture2D));
            }
        }
        if (clothed)
        {
            preload.Add(ResConfig.ResPath + CatClothes.NoClotheMaskPath, typeof(Texture2D));
        }
        preload.Add(ResConfig.ResPath + CatPreview.ControllerAddress, typeof(AnimatorController));
    }

    private static DocumentPreload? PreloadOf()
    {
        if (!AssetSystem.Initialized || AssetSystem.TryGetPackage(CatInfoUI.Package) is not AssetPackage package)
        {
            return null;
        }
        if (s_preload is not null && !ReferenceEquals(s_preload.Package, package))
        {
            ReleasePreload();
        }
        return s_preload ??= new DocumentPreload(package);
    }

    /// <summary>Gives back what was loaded for a kitchen that is not going to be built.</summary>
    public static void ReleasePreload()
    {
        s_preload?.Release();
        s_preload = null;
    }
}
