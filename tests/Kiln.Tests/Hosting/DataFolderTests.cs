/*
 * Checks how a headless run treats its data folder, and how it reports slow IO and very long
 * messages. Most tests go through Run, which starts a two-frame game by default and captures
 * standard error, while the boot callback counts starts in _boots and collects messages in _log. A
 * refused folder must therefore show up as an exit code, one error line and an unchanged boot
 * count. Tests that lock a folder or redirect the console undo it in a finally block.
 */
using System.Diagnostics;
using Kiln.App;
using Kiln.Hosting;

namespace Kiln.Tests.Hosting;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kiln-data-").FullName;
    private readonly List<(string Text, LogType Type)> _log = new();
    private int _boots;

    public void Dispose()
    {
        // Only this folder is unlocked, not those below it, so a test that locks a subfolder must
        // unlock it itself or the recursive delete is blocked.
        Immutable(_dir, false);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A new definition is built on every read, but the callback writes to the fields of the test
    /// instance, so _boots adds up over several runs.
    /// </summary>
    private GameDefinition Game => new()
    {
        ProductName = "FolderTest",
        Version = "1",
        Boot = (_, _) =>
        {
            _boots++;
            Application.logMessageReceived += (t, _, k) => _log.Add((t, k));
        },
    };

    // Runs a short headless game and returns its exit code and what it wrote to standard error.
    private (int Code, string Errors) Run(string dataDir, HeadlessHost? host = null, int frames = 2)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            int code = (host ?? new HeadlessHost()).Run(new HostOptions { Headless = true, Frames = frames, DataDir = dataDir }, Game);
            return (code, errors.ToString());
        }
        finally
        {
            Console.SetError(before);
        }
    }

    // As root nothing but the immutable flag stops a write; elsewhere a read-only mode does.
    private static void Immutable(string folder, bool on)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        if (Environment.UserName == "root")
        {
            using var p = Process.Start("chattr", new[] { on ? "+i" : "-i", folder })!;
            p.WaitForExit();
            // Only a failure to set the flag fails the test. A failure to clear it is tolerated,
            // so that cleanup does not hide the real result.
            Assert.True(p.ExitCode == 0 || !on, "chattr failed");
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameFolder_Should_SayItIsInUseAndExit2_UntilTheFirstEnds()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The claim is held by this same process, so the lock has to refuse a second holder even
        // there.
        var (first, error) = DataFolderGuard.Claim(data);
        Assert.Null(error);

        var (code, errors) = Run(data);

        Assert.Equal(ExitCodes.BadArguments, code);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("in use by another copy", line);
        Assert.Equal(0, _boots);

        first!.Dispose();
        Assert.Equal(0, Run(data).Code);
        Assert.Equal(1, _boots);
        // The lock goes with the run: a third start after it is not refused.
        Assert.Equal(0, Run(data).Code);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnwritableFolder_Should_BeRefusedAtStartInOneLine(bool leftoverLockFile)
    {
        var data = Path.Combine(_dir, "ro");
        Directory.CreateDirectory(data);
        // A leftover lock file can still be opened for writing when its folder takes no new files,
        // so opening that file alone would not reveal the problem.
        if (leftoverLockFile)
        {
            File.WriteAllText(Path.Combine(data, DataFolderGuard.LockFileName), "");
        }
        Immutable(data, true);
        try
        {
            var (code, errors) = Run(data);

            Assert.Equal(ExitCodes.BadArguments, code);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot be written", line);
            Assert.Contains(data, line);
            Assert.Equal(0, _boots);
        }
        finally
        {
            Immutable(data, false);
        }
    }

    [Fact]
    public void AnIoWaitThatTimesOut_Should_BeLoggedOncePerStretch()
    {
        // False means the wait timed out. The answers form a stretch of three timeouts, a success
        // that ends it, and a stretch of two, so five timeouts must give two warnings. The
        // delegate answers at once; the 250 ms limit is seen only in the text, as 0.25 s.
        var late = new Queue<bool>(new[] { false, false, false, true, false, false });
        var host = new HeadlessHost { IoWaitTimeout = TimeSpan.FromMilliseconds(250), IoWait = _ => late.Count == 0 || late.Dequeue() };

        Assert.Equal(0, Run(Path.Combine(_dir, "io"), host, frames: 6).Code);

        var warnings = _log.Where(l => l.Type == LogType.Warning && l.Text.StartsWith("headless:")).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("still running after 0.25 s", warnings[0].Text);
    }

    [Fact]
    public void AHugeMessage_Should_BeCutOnTheConsole()
    {
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        try
        {
            // Written out in full because System.Diagnostics, imported for Process, has a Debug
            // class too.
            var game = new GameDefinition { ProductName = "EchoTest", Version = "1", Boot = (_, _) => Kiln.App.Debug.Log(new string('x', 200_000)) };
            Assert.Equal(0, new HeadlessHost().Run(new HostOptions { Headless = true, Frames = 1, DataDir = Path.Combine(_dir, "echo") }, game));
        }
        finally
        {
            Console.SetOut(before);
        }
        var line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("xxx"));
        // The limit of 65,536 characters covers the whole line, including the closing note with
        // the original length.
        Assert.True(line.Length <= 64 * 1024, $"{line.Length} characters on one console line");
        Assert.EndsWith("[cut: the full message was 200000 characters]", line.TrimEnd('\r'));
    }
}
