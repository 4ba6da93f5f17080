using Kiln.Assets;
using Kiln.Rendering;
using Kiln.Rendering.Models;

namespace Kiln.Templates;

/// <summary>
/// Loads ahead what building some templates will ask for, so the build finds it loaded and only
/// places objects: the templates themselves and the materials (small documents) are read at once,
/// everything else (models, images, clips, controllers) is read and decoded on workers. Each load
/// is held until <see cref="Release"/>. A load that fails here is left to fail again, and be
/// reported, where the build asks for it.
/// </summary>
public sealed class DocumentPreload
{
    private readonly AssetPackage _package;
    private readonly List<HandleBase> _handles = new();
    private readonly HashSet<DocumentAsset> _seen = new();

    public DocumentPreload(AssetPackage package) => _package = package;

    /// <summary>The package the loads come from.</summary>
    public AssetPackage Package => _package;

    /// <summary>Loads a template and, through it, every asset and template it names.</summary>
    public void AddTemplate(string address) => Add(new DocumentAsset(address, typeof(ObjectDocument)));

    /// <summary>Starts loading one asset as <paramref name="type"/> (templates and materials are followed).</summary>
    public void Add(string address, Type type) => Add(new DocumentAsset(address, type));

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
    }

    private void Add(DocumentAsset asset)
    {
        if (!_seen.Add(asset) || !_package.CheckLocationValid(asset.Address))
        {
            return;
        }
        if (asset.Type == typeof(ObjectDocument))
        {
            var handle = _package.LoadAssetSync(asset.Address, asset.Type);
            _handles.Add(handle);
            if (handle.AssetObject is ObjectDocument doc)
            {
                foreach (var named in DocumentAssets.Of(doc))
                {
                    Add(named);
                }
            }
        }
        else if (asset.Type == typeof(Material))
        {
            // Its textures load when it is first drawn; loading them here too keeps that draw cheap.
            var handle = _package.LoadAssetSync(asset.Address, asset.Type);
            _handles.Add(handle);
            if (handle.AssetObject is Material material)
            {
                foreach (var texture in MaterialJson.PendingTextures(material))
                {
                    Add(new DocumentAsset(texture, typeof(Texture2D)));
                }
            }
        }
        else
        {
            _handles.Add(_package.LoadAssetAsync(asset.Address, asset.Type));
        }
    }
}
