using Kiln.Assets;
using Kiln.Rendering;
using Kiln.Rendering.Models;

namespace Kiln.Templates;

/// <summary>
/// Loads ahead what building some templates will ask for, so the build finds it loaded and only
/// places objects: models, images, clips and controllers are read and decoded on workers; the
/// templates and materials (small documents, read to learn what else they name) at once, or, for
/// a build further off, on workers too and followed when they arrive. Each load is held until
/// <see cref="Release"/>. A load that fails here is left to fail again, and be reported, where
/// the build asks for it.
/// </summary>
public sealed class DocumentPreload
{
    private readonly AssetPackage _package;
    private readonly List<HandleBase> _handles = new();
    private readonly HashSet<DocumentAsset> _seen = new();
    private int _generation;

    public DocumentPreload(AssetPackage package) => _package = package;

    /// <summary>The package the loads come from.</summary>
    public AssetPackage Package => _package;

    /// <summary>
    /// Loads a template and, through it, every asset and template it names: the documents at once
    /// (the build is a frame or two away), or with <paramref name="now"/> false on workers.
    /// </summary>
    public void AddTemplate(string address, bool now = true) => Add(new DocumentAsset(address, typeof(ObjectDocument)), now);

    /// <summary>Starts loading one asset as <paramref name="type"/> (templates and materials are followed).</summary>
    public void Add(string address, Type type) => Add(new DocumentAsset(address, type), true);

    /// <summary>How many loads are held (finished or not).</summary>
    public int Count => _handles.Count;

    /// <summary>True once every load has finished, well or not.</summary>
    public bool IsDone => _handles.TrueForAll(static h => h.IsDone);

    /// <summary>Gives every load back; one still under way gives its object back when it finishes.</summary>
    public void Release()
    {
        foreach (var h in _handles)
        {
            h.Completed += static op => ((HandleBase)op).Release();
        }
        _handles.Clear();
        _seen.Clear();
        // Documents still arriving are no longer followed.
        _generation++;
    }

    private void Add(DocumentAsset asset, bool now)
    {
        if (!_seen.Add(asset) || !_package.CheckLocationValid(asset.Address))
        {
            return;
        }
        if (asset.Type != typeof(ObjectDocument) && asset.Type != typeof(Material))
        {
            _handles.Add(_package.LoadAssetAsync(asset.Address, asset.Type));
            return;
        }
        if (now)
        {
            var handle = _package.LoadAssetSync(asset.Address, asset.Type);
            _handles.Add(handle);
            Follow(handle.AssetObject, true);
            return;
        }
        var later = _package.LoadAssetAsync(asset.Address, asset.Type);
        _handles.Add(later);
        int generation = _generation;
        later.Completed += op =>
        {
            if (generation == _generation)
            {
                Follow(((AssetHandle)op).AssetObject, false);
            }
        };
    }

    // What a template names, and the images of a material (which it would load when first drawn).
    private void Follow(object? loaded, bool now)
    {
        if (loaded is ObjectDocument doc)
        {
            foreach (var named in DocumentAssets.Of(doc))
            {
                Add(named, now);
            }
        }
        else if (loaded is Material material)
        {
            foreach (var texture in MaterialJson.PendingTextures(material))
            {
                Add(new DocumentAsset(texture, typeof(Texture2D)), now);
            }
        }
    }
}
