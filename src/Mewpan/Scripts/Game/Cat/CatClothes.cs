/*
 * Swaps clothing on a cat and keeps the asset handles behind it. WearClothe first calls
 * UnWearClothe, which destroys the old model, releases its handles and puts the no-clothing mask
 * back; it then loads the model and the mask named by the clothing row. PutOn places the model and
 * binds it to the cat's skeleton. The two loads are independent, so one may succeed without the
 * other. The no-clothing mask is loaded on first need and kept until OnDestroy.
 */
namespace Mewpan;

/// <summary>
/// Puts one piece of clothing on a cat model (or takes it off): the clothing model is made beside
/// the cat, bound to the cat's own bones, given the cat's body shape, and the cat's fur is hidden
/// under it through the "_Mask" texture of the cat's renderer.
/// </summary>
public sealed class CatClothes : Behaviour
{
    public const string MaskProperty = "_Mask";
    public const string NoClotheMaskPath = "Models/Actor/CatBig_Clothes/Textures/noClothMask.png";

    public SkinnedMeshRenderer? renderer;
    public AssetHandle? clothe_handle;
    public AssetHandle? mask_handle;
    public AssetHandle? noclothe_handle;
    public Transform? clothe;
    public SkinnedMeshRenderer? clothe_renderer;
    public Texture2D? mask_tex;
    public Texture2D? noclothe_mask_tex;
    public Transform?[] cat_bones = Array.Empty<Transform?>();
    public Transform?[]? clothe_bones;
    public string? cur_clothe;
    public MaterialPropertyBlock materialpropertyblock = new();

    protected override void Awake()
    {
        // The second test catches a renderer that has been destroyed but is still referenced. The
        // bones are read once here, so the renderer has to be assigned before Awake for cat_bones
        // to be filled.
        cat_bones = renderer is not null && renderer ? renderer.bones : Array.Empty<Transform?>();
        cur_clothe = null;
        materialpropertyblock = new MaterialPropertyBlock();
    }

    protected override void OnDestroy()
    {
        // This goes first because it may itself load the no-clothing mask and fill
        // noclothe_handle, which the next line then releases.
        UnWearClothe();
        noclothe_handle?.Release();
        noclothe_handle = null;
    }

    /// <summary>Takes off what is worn, then puts on <paramref name="serial"/> (none or "3000" leaves the cat unclothed).</summary>
    public void WearClothe(string? serial, int big, float thin, float veryThin)
    {
        UnWearClothe();
        if (serial is null || serial == CatObjectData.NoClothe)
        {
            return;
        }
        // Set before the loads, so it names the requested clothing even if its model or mask fails
        // to load.
        cur_clothe = serial;
        var row = CSVManager.Init().GetData<ClotheDataCSV>(GameData.ClotheCSV).GetData(serial);
        var package = AssetSystem.DefaultPackage;
        if (package is null)
        {
            return;
        }
        var path = big != 0 ? row.big_clothe_path : row.min_clothe_path;
        if (!string.IsNullOrEmpty(path))
        {
            clothe_handle = package.LoadAssetSync<Kiln.Templates.ObjectDocument>(ResConfig.ResPath + path);
            if (clothe_handle.Succeeded && clothe_handle.AssetObject is Kiln.Templates.ObjectDocument doc)
            {
                PutOn(doc, thin, veryThin);
            }
        }
        // With no mask path, or a failed load, the cat keeps the no-clothing mask that
        // UnWearClothe applied.
        if (!string.IsNullOrEmpty(row.mask_path))
        {
            mask_handle = package.LoadAssetSync<Texture2D>(ResConfig.ResPath + row.mask_path);
            if (mask_handle.Succeeded && mask_handle.AssetObject is Texture2D tex)
            {
                mask_tex = tex;
                ApplyMask(tex);
            }
        }
    }

    private void PutOn(Kiln.Templates.ObjectDocument doc, float thin, float veryThin)
    {
        var model = transform;
        var made = Kiln.Templates.DocumentBuilder.Instantiate(doc);
        clothe = made.transform;
        // The clothing becomes a sibling of the cat model, so it copies the model's local
        // position, angles and scale to line up with it.
        clothe.SetParent(model.parent, false);
        clothe.localPosition = model.localPosition;
        clothe.localEulerAngles = model.localEulerAngles;
        clothe.localScale = model.localScale;
        clothe_renderer = made.GetComponent<SkinnedMeshRenderer>() ?? made.GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (clothe_renderer is null)
        {
            return;
        }
        clothe_renderer.gameObject.layer = gameObject.layer;
        clothe_bones = clothe_renderer.bones;
        // Blend shape 0 is thin and 1 is very thin, so clothing models must keep that order to
        // match the cat's body.
        clothe_renderer.SetBlendShapeWeight(0, thin);
        clothe_renderer.SetBlendShapeWeight(1, veryThin);
        Tools.RemapBones(renderer, clothe_renderer);
    }

    /// <summary>Takes off what is worn and shows the no-clothing mask.</summary>
    public void UnWearClothe()
    {
        // Cleared first because LoadNoClotheMask below applies its texture only when nothing is
        // worn.
        cur_clothe = null;
        if (clothe is not null)
        {
            // The clothing is a separate object beside the cat and may already have been
            // destroyed; the references are dropped either way.
            if (clothe)
            {
                Destroy(clothe.gameObject);
            }
            clothe = null;
            clothe_renderer = null;
            clothe_bones = null;
        }
        clothe_handle?.Release();
        clothe_handle = null;
        mask_handle?.Release();
        mask_handle = null;
        mask_tex = null;
        // LoadNoClotheMask applies the mask itself, hence the return. After a failed load the
        // field stays null, so the next call tries again.
        if (noclothe_mask_tex is null)
        {
            LoadNoClotheMask();
            return;
        }
        ApplyMask(noclothe_mask_tex);
    }

    /// <summary>Loads the no-clothing mask and shows it when nothing is worn.</summary>
    public void LoadNoClotheMask()
    {
        var package = AssetSystem.DefaultPackage;
        if (package is null)
        {
            return;
        }
        var handle = package.LoadAssetSync<Texture2D>(ResConfig.ResPath + NoClotheMaskPath);
        if (!handle.Succeeded || handle.AssetObject is not Texture2D tex)
        {
            handle.Release();
            return;
        }
        // The old handle is let go only once the new texture has loaded, so a failed reload keeps
        // the mask already held.
        noclothe_handle?.Release();
        noclothe_handle = handle;
        noclothe_mask_tex = tex;
        if (cur_clothe is null || cur_clothe == CatObjectData.NoClothe)
        {
            ApplyMask(tex);
        }
    }

    private void ApplyMask(Texture2D tex)
    {
        if (renderer is null || !renderer)
        {
            return;
        }
        materialpropertyblock.SetTexture(MaskProperty, tex);
        // The renderer's block covers every one of its material slots.
        renderer.SetPropertyBlock(materialpropertyblock);
    }
}
