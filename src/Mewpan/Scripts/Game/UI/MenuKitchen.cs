using Kiln.Animation;
using Kiln.Templates;

namespace Mewpan;

/// <summary>
/// The menu scene's kitchen: the room and the player's three chosen cats, each in its coat,
/// growth shape and clothing, idling on the floor. An empty slot takes the default cat of that
/// place; a cat or template that cannot be loaded leaves its spot empty.
/// </summary>
public sealed class MenuKitchen : Behaviour
{
    public const string KitchenTemplate = "Prefabs/Scene/Kitchen_Menu.prefab";

    /// <summary>Where the three cats stand, left to right, and the way each faces.</summary>
    public static readonly (Vector3 Position, float Yaw)[] Spots =
    {
        (new Vector3(-0.85f, 0f, -0.2f), 16f), (new Vector3(0f, 0f, -0.6f), 0f), (new Vector3(0.85f, 0f, -0.2f), -16f),
    };

    public readonly List<GameObject> cats = new();
    public readonly List<string> cat_serial_no = new();
    private float[] _idleChange = Array.Empty<float>();

    protected override void Start()
    {
        if (AssetSystem.TryGetPackage(CatInfoUI.Package) is not AssetPackage package)
        {
            return;
        }
        if (package.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + KitchenTemplate).GetAssetObject<ObjectDocument>() is ObjectDocument room)
        {
            DocumentBuilder.Instantiate(room, transform);
        }
        var data = GameData.player_data;
        var chosen = data?.select_cat ?? new List<string>();
        for (int i = 0; i < Spots.Length; i++)
        {
            var serial = i < chosen.Count && !string.IsNullOrEmpty(chosen[i]) ? chosen[i] : PlayerData.DefaultCats[i];
            if (Place(package, serial, Spots[i].Position, Spots[i].Yaw) is GameObject cat)
            {
                cats.Add(cat);
                cat_serial_no.Add(serial);
            }
        }
        _idleChange = cats.Select(_ => Rng.Range(1.5f, 4f)).ToArray();
    }

    protected override void Update()
    {
        // Each cat switches between its two idles now and then, so the three never move as one.
        for (int i = 0; i < cats.Count && i < _idleChange.Length; i++)
        {
            _idleChange[i] -= Time.deltaTime;
            if (_idleChange[i] > 0f || !cats[i])
            {
                continue;
            }
            _idleChange[i] = Rng.Range(2f, 5f);
            cats[i].GetComponentInChildren<Animator>(true)?.SetFloat("IdleType", Rng.value < 0.5f ? 0f : 1f);
        }
    }

    private GameObject? Place(AssetPackage package, string serial, Vector3 position, float yaw)
    {
        var row = CSVManager.Init().GetData<CatDataCSV>(GameData.CatCSV).GetData(serial);
        var entry = GameData.player_data?.FindCat(serial);
        var process = CatPreview.ChooseProcess(entry is null ? 0f : CatPreview.GroupPercent(entry, row));
        var path = process.use_big_or_min != 0 ? row.big_cat_path : row.min_cat_path;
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
