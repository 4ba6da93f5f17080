namespace Mewpan;

public static partial class PaneManager
{
    // Atlas pages decoded on workers while the boot loads its tables, by address (null while the
    // worker is at it); the toolkit's own request takes the picture, or decodes the bytes itself
    // when it comes first, and the worker's late picture is then dropped.
    private static readonly Dictionary<string, Texture2D?> decoded_atlases = new();

    /// <summary>Atlas pages still being decoded ahead (0 once each has arrived or been asked for).</summary>
    internal static int AtlasesPending
    {
        get
        {
            int pending = 0;
            foreach (var texture in decoded_atlases.Values)
            {
                if (texture is null)
                {
                    pending++;
                }
            }
            return pending;
        }
    }

    /// <summary>True while the atlas page at the address is decoded ahead and not yet taken by the toolkit.</summary>
    internal static bool IsDecodedAhead(string address) => decoded_atlases.TryGetValue(address, out var t) && t is not null;

    /// <summary>How many atlas pages the toolkit took decoded ahead (since the start of the run).</summary>
    internal static int AtlasesTakenAhead { get; private set; }

    /// <summary>How many atlas pages the toolkit had to load and decode itself on the main thread (since the start of the run).</summary>
    internal static int AtlasesDecodedHere { get; private set; }

    private static void DecodeAtlasesAhead(AssetPackage package)
    {
        decoded_atlases.Clear();
        atlas_decodes.Clear();
        var engine = Kiln.Engine.Current;
        foreach (string address in AtlasAddresses())
        {
            var handle = package.LoadAssetSync<byte[]>(address);
            package_res.Add(handle);
            if (handle.GetAssetObject<byte[]>() is not byte[] png)
            {
                continue;
            }
            decoded_atlases[address] = null;
            var decoded = StartDecode();
            _ = Task.Run(() => DecodeAhead(engine, address, png, decoded));
        }
    }

    // The atlas pages the added packages' images lie on.
    // Plain loops: framework generics over numbers would be compiled on the main thread at the boot.
    private static List<string> AtlasAddresses()
    {
        var addresses = new List<string>();
        foreach (var pkg in UIPackage.packages)
        {
            int first = addresses.Count;
            foreach (var item in pkg.items)
            {
                if (item.sprite?.atlas is int atlas && atlas >= 0)
                {
                    string address = pkg.assetPath + "_atlas" + atlas.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
                    if (addresses.IndexOf(address, first) < 0)
                    {
                        addresses.Add(address);
                    }
                }
            }
        }
        return addresses;
    }

    // Worker: the picture goes to the main thread, where it waits for the toolkit's request; a
    // page that is not a picture leaves nothing to wait for (the toolkit reports it when asked).
    private static void DecodeAhead(Kiln.Engine engine, string address, byte[] png, TaskCompletionSource decoded)
    {
        try
        {
            var texture = Texture2D.FromPng(png, address);
            engine.MainThread.Post(() => Arrived(engine, address, texture));
        }
        catch (InvalidDataException)
        {
            engine.MainThread.Post(() => Arrived(engine, address, null));
        }
        finally
        {
            decoded.TrySetResult();
        }
    }

    private static void Arrived(Kiln.Engine engine, string address, Texture2D? texture)
    {
        if (!ReferenceEquals(Kiln.Engine.Current, engine) || !decoded_atlases.ContainsKey(address))
        {
            return;
        }
        if (texture is null)
        {
            decoded_atlases.Remove(address);
        }
        else
        {
            decoded_atlases[address] = texture;
        }
    }

    // The decodes on their way (completed once each has posted its picture).
    private static readonly List<Task> atlas_decodes = new();

    private static TaskCompletionSource StartDecode()
    {
        var decoded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        atlas_decodes.Add(decoded.Task);
        return decoded;
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the atlas pages decoding ahead have arrived (at once when
    /// none is on its way), so the screens made next take those pictures instead of decoding them
    /// again on the main thread. A host that waits for background work waits for these decodes
    /// before its next frame, so that frame does not depend on how fast they are.
    /// </summary>
    public static void WhenAtlasesReady(Action then)
    {
        if (AtlasesPending == 0)
        {
            then();
            return;
        }
        var all = Task.WhenAll(atlas_decodes.ToArray());
        AssetSystem.TrackIo(all);
        Kiln.Engine.Current.Scheduler.Add(new AtlasWait(all, then));
    }

    private sealed class AtlasWait(Task all, Action then) : Kiln.Coroutines.IFrameTask
    {
        private bool _doneBefore;

        public bool Tick()
        {
            // Every decode posts before it completes: once all had completed a frame ago, their pictures are in.
            if (AtlasesPending > 0 && !_doneBefore)
            {
                _doneBefore = all.IsCompleted;
                return false;
            }
            then();
            return true;
        }
    }

    // Each atlas page the packages' images lie on is read and hashed on a worker, which hands the
    // bytes to a decode of its own.
    private static void ReadAtlasesAhead(AssetPackage package)
    {
        decoded_atlases.Clear();
        atlas_decodes.Clear();
        var engine = Kiln.Engine.Current;
        foreach (string address in AtlasAddresses())
        {
            decoded_atlases[address] = null;
            var decoded = StartDecode();
            // A headless frame after this one waits for the pictures, so they land on the same frame every run.
            AssetSystem.TrackIo(decoded.Task);
            var handle = package.LoadAssetAsync(address, typeof(byte[]), png =>
            {
                _ = Task.Run(() => DecodeAhead(engine, address, (byte[])png, decoded));
                return null;
            });
            handle.Completed += _ =>
            {
                package_res.Add(handle);
                if (!handle.Succeeded)
                {
                    // Nothing will arrive; the toolkit's own request reports the page.
                    decoded_atlases.Remove(address);
                    decoded.TrySetResult();
                }
            };
        }
    }
}
