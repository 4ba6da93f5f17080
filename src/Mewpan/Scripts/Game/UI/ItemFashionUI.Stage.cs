/*
 * Puts the selected food, pan or plate on a small 3D stage inside the page. Show picks a template
 * and perhaps a material from the tables by Kind and serial, builds the model under a holder
 * object, lets Fit bring it to a common size and gives the holder to the stage. At most one holder
 * is kept in shown, and Show removes the old one before building the next. InitStage must run
 * first, as it creates the stage.
 */
using Kiln.Templates;

namespace Mewpan;

public sealed partial class ItemFashionUI
{
    public const string PanTemplate = "Prefabs/Items/Pot.prefab";
    public const string PlateTemplate = "Prefabs/Items/Plate.prefab";

    /// <summary>The largest side of a thing on show, in stage units.</summary>
    public const float ShowSize = 1.1f;

    public ModelStage stage = null!;
    public GameObject? shown;
    /// <summary>
    /// Set even when nothing could be loaded, so it names the last request and not necessarily what
    /// is visible.
    /// </summary>
    public string? shown_serial;

    private void InitStage()
    {
        stage = new ModelStage("3DItemNode", (GGraph)GetChild("3dpos")!, new Vector3(0f, 1.35f, -2.5f), new Vector3(0f, 0.42f, 0f), 30f);
        stage.node.gameObject.AddComponent<StageSpin>();
        stage.SetShowing(false);
    }

    /// <summary>Puts the food, pan or plate of <paramref name="serial"/> on the stage; an unknown one leaves it empty.</summary>
    public void Show(string? serial)
    {
        // The same thing is left standing. After a failed load shown is null, so the same serial
        // is tried again.
        if (serial == shown_serial && shown is not null)
        {
            return;
        }
        RemoveShown();
        shown_serial = serial;
        if (serial is null || AssetSystem.TryGetPackage(CatInfoUI.Package) is not AssetPackage package)
        {
            return;
        }
        var m = CSVManager.Init();
        string template, material = "";
        // Foods bring their own template; pans share one template and plates another, and differ
        // only by the material from their row.
        switch (Kind)
        {
            case RewardType.FOOD:
                template = m.GetData<FoodDataCSV>(GameData.FoodCSV).GetData(serial).path ?? "";
                break;
            case RewardType.POT:
                template = PanTemplate;
                material = m.GetData<PotDataCSV>(GameData.PotCSV).GetData(serial).mat_path ?? "";
                break;
            default:
                template = PlateTemplate;
                material = m.GetData<CatPlateDataCSV>(GameData.PlateCSV).GetData(serial).mat_path ?? "";
                break;
        }
        if (template.Length == 0 || package.LoadAssetSync<ObjectDocument>(ResConfig.ResPath + template).GetAssetObject<ObjectDocument>() is not ObjectDocument doc)
        {
            return;
        }
        var holder = new GameObject("Shown");
        var model = DocumentBuilder.Instantiate(doc, holder.transform);
        if (material.Length > 0 && package.LoadAssetSync<Material>(ResConfig.ResPath + material).GetAssetObject<Material>() is Material mat)
        {
            // Includes inactive children. Only the first material slot is replaced; further slots
            // keep the template's materials.
            foreach (var r in model.GetComponentsInChildren<Renderer>(true))
            {
                var mats = r.sharedMaterials;
                if (mats.Length > 0)
                {
                    mats[0] = mat;
                    r.sharedMaterials = mats;
                }
            }
        }
        Fit(holder, model);
        stage.Hold(holder);
        shown = holder;
    }

    public void RemoveShown()
    {
        if (shown is not null && shown)
        {
            KilnObject.Destroy(shown);
        }
        shown = null;
        shown_serial = null;
    }

    // Centres the model on the stage and scales it to a common size, whatever the template's units.
    private static void Fit(GameObject holder, GameObject model)
    {
        // The limits start inverted so that the first box replaces both; if no mesh is found, min
        // stays above max and the model is left as it is.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
        {
            var mesh = r is SkinnedMeshRenderer s ? s.sharedMesh : r.GetComponent<MeshFilter>()?.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0)
            {
                continue;
            }
            // Goes from mesh space through world space into the holder's space, so the holder's
            // own position does not affect the measurement.
            var b = MeshBounds.Of(mesh.vertices).Transformed(r.transform.localToWorldMatrix * holder.transform.worldToLocalMatrix);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (min.X > max.X)
        {
            return;
        }
        var size = max - min;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // A largest side of 2.2 gives k = 0.5. A model with almost no size keeps its scale, which
        // avoids a division by nearly zero.
        float k = largest > 1e-5f ? ShowSize / largest : 1f;
        var centre = (min + max) * 0.5f;
        model.transform.localScale *= k;
        // Centres the model in X and Z and stands its lowest point at height 0. The offset is
        // scaled too: with the model at height 0, min.Y -0.4 and k 0.5, it moves up 0.2, just as
        // far as its scaled bottom lies below.
        model.transform.localPosition = (model.transform.localPosition - new Vector3(centre.X, min.Y, centre.Z)) * k;
    }
}
