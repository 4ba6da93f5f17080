using Kiln.Animation;
using Kiln.Templates;

namespace Mewpan;

/// <summary>
/// The menu scene's kitchen: the room and the player's three chosen cats, each in its coat,
/// growth shape and clothing, idling on the floor. An empty slot takes the default cat of that
/// place; a cat or template that cannot be loaded leaves its spot empty.
/// </summary>
public sealed partial class MenuKitchen : Behaviour
{
    public const string KitchenTemplate = "Prefabs/Scene/Kitchen_Menu.prefab";

    /// <summary>Where the three cats stand, left to right, and the way each faces.</summary>
    public static readonly (Vector3 Position, float Yaw)[] Spots =
    {
        (new Vector3(-0.64f, 0f, -0.2f), 14f), (new Vector3(0f, 0f, -0.55f), 0f), (new Vector3(0.64f, 0f, -0.2f), -14f),
    };

    public readonly List<GameObject> cats = new();
    public readonly List<string> cat_serial_no = new();
    private readonly GameObject?[] _spots = new GameObject?[Spots.Length];
    private readonly Look[] _looks = new Look[Spots.Length];
    private readonly float[] _idleChange = new float[Spots.Length];
    private AssetPackage? _package;
    private int _releasePreloadIn;

    /// <summary>What a spot shows: the cat, its clothing and its growth shape.</summary>
    private readonly record struct Look(string Serial, string? Wear, string Process);

    protected override void Start()
    {
        if (AssetSystem.TryGetPackage(CatInfoUI.Package) is not AssetPackage package)
        {
            return;
        }
        _package = package;
        if (package.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + KitchenTemplate).GetAssetObject<ObjectDocument>() is ObjectDocument room)
        {
            DocumentBuilder.Instantiate(room, transform);
        }
        Refresh();
        // Everything placed now holds its own assets; the preload's holds go once the first
        // frame has drawn (a material reads its textures when it is first drawn).
        _releasePreloadIn = 2;
    }

    protected override void Update()
    {
        if (_releasePreloadIn > 0 && --_releasePreloadIn == 0)
        {
            ReleasePreload();
        }
        // The cat and fashion screens change the record while the menu stays loaded underneath.
        Refresh();
        // Each cat switches between its two idles now and then, so the three never move as one.
        for (int i = 0; i < _spots.Length; i++)
        {
            _idleChange[i] -= Time.deltaTime;
            if (_idleChange[i] > 0f || _spots[i] is not GameObject spot || !spot)
            {
                continue;
            }
            _idleChange[i] = Rng.Range(2f, 5f);
            spot.GetComponentInChildren<Animator>(true)?.SetFloat("IdleType", Rng.value < 0.5f ? 0f : 1f);
        }
    }

    /// <summary>Rebuilds every spot whose cat, clothing or shape no longer matches the record.</summary>
    public void Refresh()
    {
        if (_package is null)
        {
            return;
        }
        var chosen = GameData.player_data?.select_cat;
        bool changed = false;
        for (int i = 0; i < Spots.Length; i++)
        {
            var serial = SerialAt(chosen, i);
            var look = LookOf(serial);
            if (_spots[i] is not null && _looks[i] == look)
            {
                continue;
            }
            if (_spots[i] is GameObject old)
            {
                KilnObject.Destroy(old);
            }
            _looks[i] = look;
            _spots[i] = Place(_package, serial, Spots[i].Position, Spots[i].Yaw);
            _idleChange[i] = Rng.Range(1.5f, 4f);
            changed = true;
        }
        if (!changed)
        {
            return;
        }
        cats.Clear();
        cat_serial_no.Clear();
        for (int i = 0; i < Spots.Length; i++)
        {
            if (_spots[i] is GameObject spot)
            {
                cats.Add(spot);
                cat_serial_no.Add(_looks[i].Serial);
            }
        }
    }

    private static string SerialAt(List<string>? chosen, int spot)
        => chosen is not null && spot < chosen.Count && !string.IsNullOrEmpty(chosen[spot]) ? chosen[spot] : PlayerData.DefaultCats[spot];

    private static Look LookOf(string serial)
    {
        var entry = GameData.player_data?.FindCat(serial);
        return new Look(serial, entry?.wear_cloth_serial_no, ProcessOf(serial, entry).serial_no ?? "");
    }

    private static CatProcessCSV ProcessOf(string serial, CatObjectData? entry)
    {
        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(serial);
        return CatPreview.ChooseProcess(entry is null ? 0f : CatPreview.GroupPercent(entry, row));
    }

    /// <summary>A cat's progress entry, growth row and the template of its shape.</summary>
    private sealed record CatPick(CatObjectData? Entry, CatProcessCSV Process, string? Path);

    private static CatPick CatOf(string serial)
    {
        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(serial);
        var entry = GameData.player_data?.FindCat(serial);
        var process = ProcessOf(serial, entry);
        return new CatPick(entry, process, process.use_big_or_min != 0 ? row.big_cat_path : row.min_cat_path);
    }

    private GameObject? Place(AssetPackage package, string serial, Vector3 position, float yaw)
    {
        var (entry, process, path) = CatOf(serial);
        if (string.IsNullOrEmpty(path) || package.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + path).GetAssetObject<ObjectDocument>() is not ObjectDocument doc)
        {
            return null;
        }
        var spot = new GameObject("CatSpot_" + serial);
        spot.transform.SetParent(transform, false);
        spot.transform.localPosition = position;
        spot.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var cat = DocumentBuilder.Instantiate(doc, spot.transform);
        CatPreview.Animate(cat);
        CatPreview.Shape(cat, process.thin, process.verythin);
        var clothes = cat.GetComponentInChildren<CatClothes>(true);
        var wear = entry?.wear_cloth_serial_no;
        if (clothes is not null && !string.IsNullOrEmpty(wear) && wear != CatObjectData.NoClothe)
        {
            clothes.WearClothe(wear, process.use_big_or_min, process.thin, process.verythin);
        }
        return spot;
    }
}
