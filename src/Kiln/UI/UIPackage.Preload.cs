using Kiln.Coroutines;
using Kiln.Rendering;

namespace Kiln.UI;

public sealed partial class UIPackage
{
    // Atlas pages being decoded on workers, by page index.
    private readonly Dictionary<int, Task<PngImage>> _decoding = new();

    /// <summary>
    /// Starts decoding every atlas page of every added package on workers and, frame by frame once
    /// each is decoded, hands it to the renderer, so the first page the player opens neither
    /// decodes nor uploads a 2048-pixel atlas. Call it where the player already waits (a loading
    /// screen). A page drawn before its decode ends waits for that decode only. Returns the number
    /// of atlas pages started.
    /// </summary>
    public static int PreloadAtlases()
    {
        int started = 0;
        foreach (var pkg in s_packages.Values)
        {
            started += pkg.StartDecoding();
        }
        if (started > 0 && Engine.HasCurrent)
        {
            Engine.Current.Scheduler.Add(new AtlasUpload());
        }
        return started;
    }

    /// <summary>True while an atlas page started by <see cref="PreloadAtlases"/> is not yet decoded and in its package.</summary>
    public static bool PreloadingAtlases => s_packages.Values.Any(p => p._decoding.Count > 0);

    private int StartDecoding()
    {
        // Only the built-in decoder runs off the main thread; a custom factory runs where it always did.
        if (textureFactory != DefaultTexture)
        {
            return 0;
        }
        int started = 0;
        foreach (int page in _items.Values.Where(i => i.sprite is not null).Select(i => i.sprite!.atlas).Distinct())
        {
            if ((page < _atlases.Count && _atlases[page] is not null) || _decoding.ContainsKey(page))
            {
                continue;
            }
            if (_load(assetPath + "_atlas" + page, ".png", typeof(byte[]), out _) is not byte[] png)
            {
                continue;
            }
            _decoding[page] = Task.Run(() => Png.Decode(png));
            started++;
        }
        return started;
    }

    // The texture of a page whose decode was started: waits for it if it is still running. A
    // damaged page fails here, on the main thread, as a lazy load would.
    private UiTexture? TakeDecoded(int page)
    {
        if (!_decoding.Remove(page, out var task))
        {
            return null;
        }
        var image = task.GetAwaiter().GetResult();
        return new UiTexture(new Texture2D(image.Width, image.Height, TextureFormat.Rgba32, image.Rgba) { name = assetPath + "_atlas" + page + ".png" });
    }

    private void SetAtlas(int page, UiTexture? texture)
    {
        while (_atlases.Count <= page)
        {
            _atlases.Add(null);
        }
        _atlases[page] = texture;
    }

    // Puts decoded pages into their packages and uploads one a frame, so no frame of the
    // loading screen stalls on several.
    private sealed class AtlasUpload : IFrameTask
    {
        public bool Tick()
        {
            bool pending = false;
            foreach (var pkg in s_packages.Values)
            {
                foreach (var (page, task) in pkg._decoding.ToList())
                {
                    if (!task.IsCompleted)
                    {
                        pending = true;
                        continue;
                    }
                    var texture = pkg.TakeDecoded(page);
                    pkg.SetAtlas(page, texture);
                    if (texture?.texture is Texture2D t && Engine.HasCurrent)
                    {
                        Engine.Current.Rendering.Upload(t);
                    }
                    return false;
                }
            }
            return !pending;
        }
    }
}
