/*
 * Runs whole headless games through CommandLine.Launch and checks how they end: by frame count,
 * script, quit, crash or failed expectation. Run builds the arguments and a game whose Boot adds a
 * Counter object, then returns the exit code. Counter records its frames and quit calls in static
 * fields, since the tests never hold the instance, and Run resets them before launching. After a
 * run the tests compare the exit code with the recorded frames and the messages in _log.
 */
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;
using KTime = Kiln.Timing.Time;

namespace Kiln.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kiln-host-").FullName;
    private readonly List<(string Text, string Stack, LogType Type)> _log = new();

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed class Counter : Behaviour
    {
        public static readonly List<float> Deltas = new();
        public static int Quits;
        public static int QuitAtFrame;

        protected override void Update()
        {
            Deltas.Add(KTime.deltaTime);
            // Deltas gains one entry per update, so its length is the number of the current frame.
            // The -1 set by Run never matches, which leaves the quit switched off.
            if (Deltas.Count == QuitAtFrame)
            {
                Application.Quit();
            }
        }

        protected override void OnApplicationQuit() => Quits++;
    }

    private int Run(string[] flags, Action<Engine>? boot = null, string? script = null)
    {
        // The reset comes before the launch so that a boot action can still set QuitAtFrame for
        // its own run. The _log list is not cleared and keeps the messages of earlier runs in the
        // same test.
        Counter.Deltas.Clear();
        Counter.Quits = 0;
        Counter.QuitAtFrame = -1;
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(_dir, "data") };
        if (script is not null)
        {
            var path = Path.Combine(_dir, "script.txt");
            File.WriteAllText(path, script);
            args.AddRange(new[] { "--script", path });
        }
        args.AddRange(flags);
        var game = new GameDefinition
        {
            ProductName = "HostTest",
            Version = "0.0.1",
            Boot = (engine, _) =>
            {
                Application.logMessageReceived += (t, s, k) => _log.Add((t, s, k));
                new GameObject("counter").AddComponent<Counter>();
                boot?.Invoke(engine);
            },
        };
        return CommandLine.Launch(args, game, () => throw new InvalidOperationException("no window here"), TextWriter.Null, TextWriter.Null);
    }

    [Fact]
    public void AGamesPreparation_Should_RunOnAWorker_AndOneThatFails_ChangeNothingButTime()
    {
        using var prepared = new ManualResetEventSlim();
        int preparedOn = -1;
        var game = new GameDefinition
        {
            ProductName = "HostTest",
            Version = "0.0.1",
            Prepare = () =>
            {
                preparedOn = Environment.CurrentManagedThreadId;
                prepared.Set();
                throw new InvalidOperationException("half-read");
            },
            Boot = (_, _) =>
            {
                // Blocking here shows that the preparation runs beside Boot or before it; if it
                // were queued behind Boot on this thread, the wait would time out. It also ensures
                // preparedOn is written before it is read below.
                Assert.True(prepared.Wait(TimeSpan.FromSeconds(10)), "the preparation never ran");
                new GameObject("counter").AddComponent<Counter>();
            },
        };
        Counter.Deltas.Clear();
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--frames", "3" };

        // The preparation threw, yet the run must still succeed and play all three frames.
        Assert.Equal(0, CommandLine.Launch(args, game, () => throw new InvalidOperationException("no window here"), TextWriter.Null, TextWriter.Null));
        Assert.NotEqual(Environment.CurrentManagedThreadId, preparedOn);
        Assert.Equal(3, Counter.Deltas.Count);
    }

    [Fact]
    public void Frames_Should_RunExactlyThatMany_OfOneSixtiethOfASecond_ThenQuit()
    {
        Assert.Equal(0, Run(new[] { "--frames", "120" }));
        Assert.Equal(120, Counter.Deltas.Count);
        Assert.All(Counter.Deltas, d => Assert.Equal(1f / 60f, d));
        Assert.Equal(1, Counter.Quits);
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")));
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void ACrashEscapingAFrame_Should_BeLoggedWithItsStack_AndExit1()
    {
        // The exception is thrown from a physics step at frame 10, well before the limit of 100,
        // so only the crash can end the run. OnApplicationQuit must still be called once.
        int code = Run(new[] { "--frames", "100" }, engine => engine.PhysicsStep += _ => Explode());
        Assert.Equal(ExitCodes.Crash, code);
        // This check for a single exception has to come before the second run, which adds its own
        // to the same list.
        var crash = Assert.Single(_log, l => l.Type == LogType.Exception);
        Assert.Equal("InvalidOperationException: physics fell over", crash.Text);
        Assert.Contains(nameof(Explode), crash.Stack);
        Assert.Equal(1, Counter.Quits);

        Assert.Equal(ExitCodes.Crash, Run(Array.Empty<string>(), _ => throw new FormatException("boot failed")));
        Assert.Contains(_log, l => l.Type == LogType.Exception && l.Text == "FormatException: boot failed");
    }

    private static void Explode()
    {
        if (KTime.frameCount == 10)
        {
            throw new InvalidOperationException("physics fell over");
        }
    }

    [Fact]
    public void AScriptThatEnds_Should_EndAHeadlessRunWithoutFrames()
    {
        // Without --frames the end of the script ends the run, here after 7 frames. With --frames
        // 20 the frame count decides, and the run goes on for 13 frames after the script is done.
        Assert.Equal(0, Run(Array.Empty<string>(), script: "wait 7\n"));
        Assert.Equal(7, Counter.Deltas.Count);
        Assert.Equal(0, Run(new[] { "--frames", "20" }, script: "wait 7\n"));
        Assert.Equal(20, Counter.Deltas.Count);
    }

    [Fact]
    public void AFailedExpectation_Should_EndTheRunWithExitCode3()
    {
        // The expectation is checked between frames: the three waited frames run, no scene called
        // Main is active, and the wait of 100 is never reached.
        Assert.Equal(ExitCodes.ExpectationFailed, Run(Array.Empty<string>(), script: "wait 3\nexpect scene Main\nwait 100\n"));
        Assert.Equal(3, Counter.Deltas.Count);
        Assert.Equal(1, Counter.Quits);
    }

    /// <summary>
    /// Both scripts stop before a fourth frame could serve the request. A headless run cannot save
    /// the picture, so the warning is the proof that the request was handled.
    /// </summary>
    [Theory]
    [InlineData("wait 3\nshot last.png\nquit\n", ExitCodes.Ok)]
    [InlineData("wait 3\nshot last.png\nexpect scene Nowhere\n", ExitCodes.ExpectationFailed)]
    public void AShotRightBeforeTheScriptStops_Should_StillBeTaken(string script, int exit)
    {
        Assert.Equal(exit, Run(Array.Empty<string>(), script: script));
        Assert.Equal(3, Counter.Deltas.Count);
        Assert.Contains(_log, l => l.Type == LogType.Warning && l.Text.StartsWith("Screenshot not saved: a headless run has no window", StringComparison.Ordinal));
    }

    [Fact]
    public void ABadScript_Should_Exit2_WithoutBooting()
    {
        Assert.Equal(ExitCodes.BadArguments, Run(Array.Empty<string>(), script: "wait soon\n"));
        Assert.Empty(Counter.Deltas);
    }

    [Fact]
    public void ApplicationQuit_Should_EndTheRunAfterThatFrame()
    {
        // With neither a frame limit nor a script, the quit from frame 5 is what ends the run, and
        // that frame is still completed.
        Assert.Equal(0, Run(Array.Empty<string>(), _ => Counter.QuitAtFrame = 5));
        Assert.Equal(5, Counter.Deltas.Count);
    }

    [Fact]
    public void Seed_Should_MakeTheRunsRandomNumbersRepeat()
    {
        var first = new List<int>();
        var second = new List<int>();
        // The numbers are drawn inside Boot, so the seed has to be applied before Boot is called.
        Run(new[] { "--frames", "1", "--seed", "9" }, _ => first.AddRange(Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000))));
        Run(new[] { "--frames", "1", "--seed", "9" }, _ => second.AddRange(Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000))));
        Assert.Equal(first, second);
    }
}
