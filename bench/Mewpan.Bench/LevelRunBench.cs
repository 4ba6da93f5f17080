/*
 * Measures real levels by starting this same program again as child processes and reading back
 * what they print. Headless, Build and Soak share one shape: the argument after the benchmark's
 * name makes a player record, runs one measurement in this process, or, when absent, makes the
 * process the parent. The parent calls WithRecord to make the record once in a temporary folder,
 * Fresh copies it for a run, and Child starts that run, whose Probe method prints figures taken
 * from a LevelProbe or a Census. Figures travel by position alone, so a Probe method and its
 * parent must agree on their order.
 */
using System.Diagnostics;
using System.Globalization;
using Kiln;
using Kiln.Core;
using Kiln.Hosting;

namespace Mewpan.Bench;

/// <summary>
/// The real level played headless by the bot (<c>--autoplay --level 30</c> on a record past the
/// tutorial, which replays level 30 after each win): per-frame time of the level in play
/// (level-headless), the build of a level from the play scene becoming active to "BeginGame"
/// (level-build) and a long soak of many levels in one process (level-soak). Each measured run
/// is a child process of this program, as the game's class-wide state lives for one run; the
/// children print "result" lines that the parent reads.
/// </summary>
public static class LevelRunBench
{
    public const int Level = 30;
    private const int Rounds = 5;
    private const string Result = "result ";

    /// <summary>
    /// Each round runs two children, one playing the level and one idling in an empty scene, so
    /// both see similar machine conditions. Typical figures are medians over the rounds, the worst
    /// frame is the maximum over them, and frames and collections are sums.
    /// </summary>
    public static int Headless(string[] args)
    {
        if (args is [_, "--record", var dir])
        {
            return Record(dir);
        }
        // The length is a minimum here because an optional fourth argument, "empty", selects the
        // empty scene.
        if (args.Length >= 3 && args[1] == "--probe")
        {
            return ProbeHeadless(args[2], empty: args.Length > 3 && args[3] == "empty");
        }
        return WithRecord("level-headless", (root, record) =>
        {
            var means = new List<double>();
            var empties = new List<double>();
            var bytes = new List<double>();
            var p99s = new List<double>();
            double worst = 0;
            int collections = 0;
            int frames = 0;
            for (int r = 0; r < Rounds; r++)
            {
                // The indices follow the order ProbeHeadless prints: mean, worst, frame count,
                // bytes per frame, 99th percentile, collections.
                var level = Numbers(Child("level-headless", "--probe", Fresh(root, record, $"h{r}")));
                means.Add(level[0]);
                worst = Math.Max(worst, level[1]);
                frames += (int)level[2];
                bytes.Add(level[3]);
                p99s.Add(level[4]);
                collections += (int)level[5];
                // The empty scene needs no player record, so it gets a bare folder name instead of
                // a copy from Fresh, and just its mean is used.
                empties.Add(Numbers(Child("level-headless", "--probe", Path.Combine(root, $"e{r}"), "empty"))[0]);
            }
            double mean = BenchWorld.Median(means), empty = BenchWorld.Median(empties);
            Console.WriteLine($"level-headless: level {Level} played by the bot headless (logic, physics, animation, render model), {Rounds} runs of 3 plays, {frames} frames in all");
            double p99 = BenchWorld.Median(p99s);
            Console.WriteLine($"  empty scene (the host's floor)   mean {empty,7:F3} ms per frame");
            Console.WriteLine($"  level {Level}   mean {mean,7:F3} ms per frame (median of the runs' means)   99th percentile {p99:F3} ms   worst frame {worst:F3} ms   {BenchWorld.Median(bytes):F0} bytes allocated per frame, {collections} collections in all");
            // With a budget of 1 ms the millisecond figures are already the ratios, so nothing is
            // divided; another budget would need a division here.
            Console.WriteLine($"  ratio to the 1 ms budget   mean {mean:F2}   99th percentile {p99:F2}   worst {worst:F2}");
            return 0;
        });
    }

    /// <summary>
    /// A child plays three levels and reports its first build apart from the later ones, because
    /// the first also pays for one-time work in a new process. Medians are then taken over the
    /// rounds for each figure separately.
    /// </summary>
    public static int Build(string[] args)
    {
        if (args is [_, "--record", var dir])
        {
            return Record(dir);
        }
        if (args.Length == 3 && args[1] == "--probe")
        {
            return ProbeBuild(args[2]);
        }
        return WithRecord("level-build", (root, record) =>
        {
            var firstFrames = new List<double>();
            var firstMs = new List<double>();
            var laterFrames = new List<double>();
            var laterMs = new List<double>();
            for (int r = 0; r < Rounds; r++)
            {
                var n = Numbers(Child("level-build", "--probe", Fresh(root, record, $"b{r}")));
                firstFrames.Add(n[0]);
                firstMs.Add(n[1]);
                laterFrames.Add(n[2]);
                laterMs.Add(n[3]);
            }
            double ff = BenchWorld.Median(firstFrames), fm = BenchWorld.Median(firstMs);
            double lf = BenchWorld.Median(laterFrames), lm = BenchWorld.Median(laterMs);
            Console.WriteLine($"level-build: level {Level} from the play scene becoming active to BeginGame (the four load routines, the first pan's turn), headless, median of {Rounds} runs");
            Console.WriteLine($"  first level in the process   {ff,5:F0} frames   {fm,8:F1} ms");
            Console.WriteLine($"  a later level                {lf,5:F0} frames   {lm,8:F1} ms");
            Console.WriteLine($"  ratio later/first            frames {lf / ff:F2}   ms {lm / fm:F2}");
            return 0;
        });
    }

    /// <summary>
    /// One child plays all the levels, since the question is what accumulates within a single
    /// process. The exit code carries the verdict: 0 when no figure in the last census exceeds 1.1
    /// times the first, otherwise 1.
    /// </summary>
    public static int Soak(string[] args)
    {
        if (args is [_, "--record", var dir])
        {
            return Record(dir);
        }
        // The count is the last argument in both the parent's and the probe's command line, so one
        // parse serves both. Only plain digits are accepted, and a missing, unreadable or smaller
        // value than 10 becomes 1000. The floor of 10 matches the first census mark in ProbeSoak.
        int levels = args.Length > 1 && int.TryParse(args[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 10 ? n : 1000;
        if (args.Length >= 3 && args[1] == "--probe")
        {
            return ProbeSoak(args[2], levels);
        }
        return WithRecord("level-soak", (root, record) =>
        {
            var clock = Stopwatch.StartNew();
            var lines = Child("level-soak", "--probe", Fresh(root, record, "soak"), levels.ToString(CultureInfo.InvariantCulture));
            // A result line is the level number followed by the census fields, so the first field
            // is split off before Parse sees the rest. Lines arrive in the order the levels ended,
            // which makes the first the baseline and the last the final state.
            var censuses = lines.Select(l => l.Split(' ')).Select(f => (Level: int.Parse(f[0], CultureInfo.InvariantCulture), Census: Parse(f.Skip(1)))).ToList();
            var early = censuses[0];
            var late = censuses[^1];
            Console.WriteLine($"level-soak: {late.Level} levels of level {Level} played by the bot headless in one process ({clock.Elapsed.TotalMinutes:F1} min), after a full collection");
            Console.WriteLine($"  {"",-20} " + string.Join(" ", censuses.Select(c => $"{"level " + c.Level,12}")) + $"   ratio {late.Level}/{early.Level}");
            // Every census, the first included, is compared with the first one, giving one list
            // per census with the same figures at the same index. The table below turns this
            // round: a row per figure, a column per census.
            var rows = censuses.Select(c => early.Census.Against(c.Census).ToList()).ToList();
            for (int i = 0; i < rows[0].Count; i++)
            {
                Console.WriteLine($"  {rows[0][i].Name,-20} " + string.Join(" ", rows.Select(r => $"{r[i].Late,12}")) + $"   {rows[^1][i].Ratio,6:F3}");
            }
            bool within = rows[^1].All(r => r.Ratio <= 1.1);
            Console.WriteLine(within ? "  every figure within 1.1x" : "  some figure grew past 1.1x");
            return within ? 0 : 1;
        });
    }

    /// <summary>
    /// Plays four levels, or idles for a fixed 3000 frames when empty, since no level ends there to
    /// stop the run. Prints one result line, or returns 1 if no frame was recorded, which makes
    /// Child throw in the parent.
    /// </summary>
    private static int ProbeHeadless(string dataDir, bool empty)
    {
        LevelProbe? probe = null;
        int exit, gcs = GC.CollectionCount(0);
        if (empty)
        {
            var game = MewpanGame.Definition with
            {
                Boot = (engine, _) =>
                {
                    // This Boot replaces the game's own instead of wrapping it as Launch does, so
                    // the frames measure the host with an empty scene. Without every_frame the
                    // probe would record nothing, as no level is in play.
                    engine.Scenes.LoadNow("Empty", "", _ => { });
                    probe = LevelProbe.Install();
                    probe.every_frame = true;
                },
            };
            exit = CommandLine.Launch(new List<string> { "--headless", "--data-dir", dataDir, "--frames", "3000" }, game, NoWindow, TextWriter.Null, Console.Error);
        }
        else
        {
            exit = Launch(dataDir, p =>
            {
                probe = p;
                p.stop_after_levels = 4;
                // The first play warms the process up; the three after it are measured.
                p.level_ended = n =>
                {
                    // The probe calls this on the frame the level ends, which is no longer in
                    // play, so the lists restart cleanly before the second level. The collection
                    // count is rebased at the same moment to cover the same three plays.
                    if (n == 1)
                    {
                        p.frame_ms.Clear();
                        p.play_bytes = 0;
                        gcs = GC.CollectionCount(0);
                    }
                };
            });
        }
        if (exit != 0 || probe is null || probe.frame_ms.Count == 0)
        {
            Console.Error.WriteLine($"the run measured nothing (exit {exit})");
            return 1;
        }
        var ms = probe.frame_ms;
        var sorted = ms.Order().ToList();
        // The percentile is read from the sorted times at 99% of the count, rounded down: 150
        // frames give 148.5, so index 148 of 0 to 149. The index stays below the count for any
        // non-empty list.
        Console.WriteLine(Result + Invariant(ms.Average(), ms.Max(), ms.Count, probe.play_bytes / (double)ms.Count, sorted[(int)(sorted.Count * 0.99)], GC.CollectionCount(0) - gcs));
        return 0;
    }

    /// <summary>
    /// Prints the first build's frames and milliseconds, then the later builds' two means. Dividing
    /// by 2.0 keeps halves of the whole frame counts: 40 and 43 frames give 41.5.
    /// </summary>
    private static int ProbeBuild(string dataDir)
    {
        LevelProbe? probe = null;
        int exit = Launch(dataDir, p =>
        {
            probe = p;
            p.stop_after_levels = 3;
        });
        if (exit != 0 || probe is null || probe.builds.Count < 3)
        {
            Console.Error.WriteLine($"the run built fewer than three levels (exit {exit})");
            return 1;
        }
        var (f0, m0) = probe.builds[0];
        // The later builds: the mean of the second and third.
        double f1 = (probe.builds[1].Frames + probe.builds[2].Frames) / 2.0, m1 = (probe.builds[1].Ms + probe.builds[2].Ms) / 2;
        Console.WriteLine(Result + Invariant(f0, m0, f1, m1));
        return 0;
    }

    /// <summary>
    /// Prints a census at chosen level counts while the run goes on. The probe invokes the callback
    /// before it checks stop_after_levels, so the census of the last level is printed before the
    /// run quits.
    /// </summary>
    private static int ProbeSoak(string dataDir, int levels)
    {
        // Marks below the requested count are kept and the count itself is added, so the last
        // level has a census too: 300 levels give 10, 100, 250 and 300, and 10 levels give just
        // 10.
        var marks = new[] { 10, 100, 250, 500, 1000, 2000 }.Where(m => m < levels).Append(levels).Distinct().ToHashSet();
        var clock = Stopwatch.StartNew();
        int exit = Launch(dataDir, p =>
        {
            p.stop_after_levels = levels;
            p.keep_frames = false;
            p.level_ended = n =>
            {
                if (marks.Contains(n))
                {
                    var c = Census.Take();
                    Console.WriteLine(Result + n.ToString(CultureInfo.InvariantCulture) + " " + Invariant(c.Bytes, c.Meshes, c.Textures, c.Assets, c.Listeners, c.StaticEntries, c.Objects, c.Sources, c.Routines, c.Tasks));
                }
                // Progress goes to standard error, which Child does not redirect, so it shows on
                // the console without mixing with the result lines.
                if (n % 50 == 0)
                {
                    Console.Error.WriteLine($"level-soak: {n} levels, {clock.Elapsed.TotalSeconds:F0} s");
                }
            };
        });
        return exit;
    }

    /// <summary>
    /// Rebuilds a Census from the ten fields in the order ProbeSoak writes them; a figure added or
    /// moved there must change here as well.
    /// </summary>
    private static Census Parse(IEnumerable<string> fields)
    {
        var v = fields.Select(f => long.Parse(f, CultureInfo.InvariantCulture)).ToArray();
        return new Census(v[0], (int)v[1], (int)v[2], (int)v[3], (int)v[4], (int)v[5], (int)v[6], (int)v[7], (int)v[8], (int)v[9]);
    }

    /// <summary>Runs the game headless on <paramref name="dataDir"/>: the bot plays level 30 with the probe installed.</summary>
    private static int Launch(string dataDir, Action<LevelProbe> setup)
    {
        var game = MewpanGame.Definition;
        var probed = game with
        {
            Boot = (engine, options) =>
            {
                // The captured definition still holds the game's own Boot, so this call does not
                // recurse into the wrapper. The probe is installed after the game has booted, and
                // setup then fills in its options.
                game.Boot(engine, options);
                setup(LevelProbe.Install());
            },
        };
        var flags = new List<string> { "--headless", "--autoplay", "--level", Level.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", dataDir };
        return CommandLine.Launch(flags, probed, NoWindow, TextWriter.Null, Console.Error);
    }

    /// <summary>
    /// Passed as the window factory; it throws so that a run which asks for a window fails instead
    /// of opening one.
    /// </summary>
    private static GameHost NoWindow() => throw new InvalidOperationException("the level benchmarks run headless only");

    /// <summary>
    /// Makes a record past the level tutorial (the bot's first level on a fresh folder, in a child),
    /// runs <paramref name="body"/> with it and removes the folders after.
    /// </summary>
    private static int WithRecord(string bench, Func<string, string, int> body)
    {
        BootToMenuBench.CopyPackages();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-level-").FullName;
        try
        {
            var record = Path.Combine(root, "record");
            Child(bench, "--record", record);
            if (!File.Exists(Path.Combine(record, "playerdata.json")))
            {
                throw new InvalidOperationException("the first level left no record");
            }
            // A zero exit code alone does not show that the level was finished and saved, hence
            // the file check before this point. The finally block removes the folders even when a
            // child fails.
            return body(root, record);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Gives the bot 1200 frames on the given folder with no level chosen; WithRecord judges
    /// success by the exit code and the saved file.
    /// </summary>
    private static int Record(string dir)
        => CommandLine.Launch(new List<string> { "--headless", "--autoplay", "--frames", "1200", "--data-dir", dir }, MewpanGame.Definition, NoWindow, TextWriter.Null, Console.Error);

    /// <summary>
    /// Gives a run its own copy of the record, so that nothing one run saves changes the start of
    /// the next. The name must be unused under root, because File.Copy refuses to overwrite.
    /// </summary>
    private static string Fresh(string root, string record, string name)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(record, "playerdata.json"), Path.Combine(dir, "playerdata.json"));
        return dir;
    }

    /// <summary>Runs this program with <paramref name="args"/> and returns its result lines (without the marker).</summary>
    private static List<string> Child(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(LevelRunBench).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var results = new List<string>();
        // Output is read to its end before waiting for the exit; waiting first could hang both
        // processes once the child filled the pipe. Lines without the marker are dropped.
        while (p.StandardOutput.ReadLine() is string line)
        {
            if (line.StartsWith(Result, StringComparison.Ordinal))
            {
                results.Add(line[Result.Length..]);
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"'{string.Join(' ', args)}' failed (exit {p.ExitCode})");
        }
        return results;
    }

    /// <summary>
    /// Takes the last result line, so a child that printed none makes this throw.
    /// </summary>
    private static double[] Numbers(List<string> results)
        => results.Last().Split(' ').Select(f => double.Parse(f, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Round-trip format and invariant culture keep values exact and independent of the machine's
    /// decimal separator, which the parent's parsing relies on.
    /// </summary>
    private static string Invariant(params double[] values) => string.Join(" ", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));
}
