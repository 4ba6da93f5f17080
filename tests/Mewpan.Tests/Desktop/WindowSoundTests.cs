/*
 * Runs the game in a window for 60 frames under a prepared ALSA setup and checks what it prints
 * about sound. Run gives each case its own home directory and requires a normal exit, whether or
 * not a device opens. AudioLines then picks out the game's own sound messages.
 */
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Desktop;

/// <summary>The game in a real window opening the sound device: a null ALSA device, and none at all.</summary>
public sealed class WindowSoundTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("mewpan-sound-").FullName;

    public WindowSoundTests(XDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, true);

    private GameProcess.Result Run(string name, Dictionary<string, string> environment)
    {
        var home = Path.Combine(_dir, name);
        Directory.CreateDirectory(home);
        environment["HOME"] = home;
        environment["DOTNET_CLI_HOME"] = home;
        // The "asoundrc" key is not meant for the child: it carries the text of a settings file,
        // so it is taken out of the environment and written to the home directory, where ALSA
        // looks for .asoundrc.
        if (environment.Remove("asoundrc", out var rc))
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), rc);
        }
        var run = GameProcess.Run(_display.Require(), environment, "--frames", "60", "--data-dir", Path.Combine(home, "data"));
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private static string[] AudioLines(GameProcess.Result run)
        => run.Stdout.Split('\n').Where(l => l.StartsWith("Audio:", StringComparison.Ordinal)).ToArray();

    [WindowFact]
    public void ANullAlsaDevice_Should_OpenForReal_WithoutAWordOnTheSide()
    {
        // ALSA's null type accepts sound and discards it, so the default device opens even on a
        // machine without a sound card.
        var run = Run("null", new() { ["asoundrc"] = "pcm.!default { type null }\n" });
        Assert.Empty(AudioLines(run));
        Assert.Equal("", run.Stderr.Trim());
    }

    [WindowFact]
    public void NoDevice_Should_RunSilent_WithOneLineAndNoneOfTheSoundLibrarysOwn()
    {
        // ALSA_CONFIG_PATH replaces the library's main configuration, and an empty file defines no
        // default device to open.
        var empty = Path.Combine(_dir, "alsa-empty.conf");
        File.WriteAllText(empty, "");
        var run = Run("none", new() { ["ALSA_CONFIG_PATH"] = empty });
        Assert.Equal(new[] { "Audio: no sound device could be opened: the game runs silent" }, AudioLines(run));
        // The ALSA library reports errors on stderr by itself, so an empty stderr shows that its
        // messages were kept quiet.
        Assert.Equal("", run.Stderr.Trim());
    }
}
