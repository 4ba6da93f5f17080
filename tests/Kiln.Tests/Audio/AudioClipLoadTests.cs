/*
 * Builds a package with two audio assets whose addresses both end in .mp3, opens it offline and
 * loads each as an AudioClip. It shows that the content decides: WAV bytes load, and bytes that
 * start like Ogg fail with an error that says so.
 */
using Kiln.Assets;
using Kiln.Audio;
using Kiln.Tests.Assets;

namespace Kiln.Tests.Audio;

public sealed class AudioClipLoadTests : IDisposable
{
    private readonly AssetTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Package_Should_LoadAClipAtAnMp3AddressFromItsWavBytes_AndFailOneItCannotRead()
    {
        var folder = _w.Path_("built", "Sounds");
        var writer = new PackageWriter("Sounds");
        writer.Add("Vol/ding.mp3", AssetTypes.Audio, WavCodec.Encode(new short[] { 1, 2, 3, 4 }, 2, 8000), "ding");
        writer.Add("Vol/bad.mp3", AssetTypes.Audio, "OggS...."u8.ToArray(), "bad");
        writer.Write(folder, "1", removeStale: true);
        var p = _w.OpenOffline("Sounds", folder);

        var ding = _w.Done(p.LoadAssetAsync<AudioClip>("Vol/ding.mp3"));
        var bad = _w.Done(p.LoadAssetAsync<AudioClip>("Vol/bad.mp3"));

        Assert.True(ding.Succeeded, ding.Error);
        var clip = ding.GetAssetObject<AudioClip>()!;
        // Four values over two channels make two samples per channel, so samples is 2 and not 4.
        // The name ding is the address without folder and extension.
        Assert.Equal(("ding", 2, 2, 8000), (clip.name, clip.samples, clip.channels, clip.frequency));
        Assert.False(bad.Succeeded);
        Assert.Contains("Ogg", bad.Error);
    }
}
