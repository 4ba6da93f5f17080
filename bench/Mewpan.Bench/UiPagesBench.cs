/*
 * Measures page opens in child processes, so that every round's first opens happen in a newly
 * started game. Run seeds a data folder, calls Child three times on it and prints medians. Child
 * starts this same assembly with --probe, which leads through Run to Probe, where a PageProbe is
 * attached to the booted game. The probe keeps its result lines in memory; Probe prints them with
 * a prefix once the game has ended, and Child parses them back. The formats PageProbe writes and
 * the field positions Child reads must therefore change together.
 */
using System.Diagnostics;
using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;
using Kiln.Scenes;
using Kiln.UI;

namespace Mewpan.Bench;

/// <summary>
/// Every menu page's first and later open in the real game: a child process of this program
/// (<c>ui-pages --probe DATA_DIR [--window]</c>) boots the game on a record that goes to the menu,
/// and once the menu has settled a probe opens each page in turn from its Update (as a button
/// does), closes it, and opens it again. A page's cost is the wall time of the whole frame it
/// opened in (update, render model and, in the window, drawing) and of the frame after it;
/// "frames" counts the 1/60 s frames the opening frame took. Peers: the steady menu frame, and
/// each page's own steady frame once it has slid in (what drawing the page costs every frame).
/// </summary>
public static class UiPagesBench
{
    private const string Prefix = "page ";
    /// <summary>
    /// Settle, Gap and Slide count Updates, not milliseconds.
    /// </summary>
    private const int Settle = 90;
    private const int Gap = 12;
    private const int Slide = 60;

    private static readonly string[] Pages =
    {
        "page_level", "page_sign", "page_gacha", "page_gacha_get", "page_gacha_list",
        "page_cat", "page_fashion", "page_itemfashion", "page_setting", "page_rank",
        "page_information", "page_information_pic", "page_bind_confirm",
    };

    private sealed class PageProbe : Behaviour
    {
        public readonly List<string> lines = new();
        /// <summary>
        /// Updates spent in the Main scene; the time before it does not count towards Settle.
        /// </summary>
        private int seen;
        private long last;
        private readonly List<double> steady = new();
        private int page;
        /// <summary>
        /// 0 to 2 time the first open, 3 to 5 the later one, and 6 samples the page while it stays
        /// open.
        /// </summary>
        private int phase;
        private int wait;
        private BaseUI? ui;
        /// <summary>
        /// openMs is the open call alone and frameMs the rest of that frame, so the whole opening
        /// frame is their sum, which Run adds up.
        /// </summary>
        private double openMs;
        private double frameMs;
        private double afterMs;

        protected override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            // The first Update has no earlier timestamp to measure from, so it reports 0.
            double ms = last == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            Boot(ms);
            if (SceneManager.GetActiveScene().name != "Main")
            {
                return;
            }
            seen++;
            if (seen < Settle)
            {
                // Only the later part of the settling is sampled: Updates 31 to 89, which is 59
                // values.
                if (seen > Settle - 60)
                {
                    steady.Add(ms);
                }
                return;
            }
            if (page == Pages.Length)
            {
                lines.Add(FormattableString.Invariant($"steady {BenchWorld.Median(steady):F3}"));
                Application.Quit();
                // Disabling the probe keeps a further Update from adding a second steady line
                // while the quit takes effect.
                enabled = false;
                return;
            }
            Step(ms);
            // Restarts the clock after the step, so the next ms leaves out the open call that Step
            // has already timed as openMs.
            last = Stopwatch.GetTimestamp();
        }

        private int bootFrames;
        private int indexFrame = -1;
        private double indexMs;

        // The boot: the frame that built the menu's own first page and the frame that first drew it.
        private void Boot(double ms)
        {
            // True once both boot frames are recorded. If page_index first appears in Update 40,
            // indexFrame is 40; Update 41 still passes, writes the boot line and leaves bootFrames
            // at 41, and from Update 42 on this returns.
            if (indexFrame >= 0 && bootFrames > indexFrame)
            {
                return;
            }
            bootFrames++;
            if (indexFrame < 0 && GRoot.inst.GetChild("page_index") is not null)
            {
                indexFrame = bootFrames;
                indexMs = ms;
            }
            else if (indexFrame >= 0)
            {
                lines.Add(FormattableString.Invariant($"boot {indexMs:F3} {ms:F3} {bootFrames}"));
            }
        }

        // Phases 0-2: the first open, the rest of its frame, the frame after; then close, wait, and 3-5 the same for a later open.
        private void Step(double ms)
        {
            // Each waiting Update is skipped whole, so a wait of 12 means the next phase runs in
            // the 13th Update.
            if (wait > 0)
            {
                wait--;
                return;
            }
            var name = Pages[page];
            switch (phase)
            {
                case 0:
                case 3:
                    // The clock starts before the page is looked up, so whatever work the lookup
                    // does counts as part of the open.
                    long t = Stopwatch.GetTimestamp();
                    ui = PageScreens.Get(name);
                    if (ui is null)
                    {
                        // This line has two fields, not five, so Child passes it to the error
                        // stream and Run, finding no row, prints the page as missing.
                        lines.Add($"missing {name}");
                        page++;
                        return;
                    }
                    if (ui.IsOpen)
                    {
                        PaneManager.CloseUI(ui);
                    }
                    PaneManager.OpenUI(ui);
                    openMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    phase++;
                    return;
                case 1:
                case 4:
                    // This is the Update after the open, so ms runs from the end of the opening
                    // step to now: the rest of the opening frame.
                    frameMs = ms;
                    afterMs = 0;
                    phase++;
                    return;
                case 2:
                case 5:
                    afterMs = ms;
                    lines.Add(FormattableString.Invariant($"{name} {(phase == 2 ? "first" : "later")} {openMs:F3} {frameMs:F3} {afterMs:F3}"));
                    if (phase == 5)
                    {
                        // The page's own steady frame, once its slide has ended, is the peer of its opens.
                        phase = 6;
                        // The page is left open here, and sampling starts after 60 skipped
                        // Updates.
                        wait = Slide;
                        shown.Clear();
                        return;
                    }
                    Close();
                    phase = 3;
                    return;
                case 6:
                    shown.Add(ms);
                    if (shown.Count < 10)
                    {
                        return;
                    }
                    // The zeros fill the open and after fields, so the line keeps the five fields
                    // Child looks for and the median lands in Frame.
                    lines.Add(FormattableString.Invariant($"{name} shown 0 {BenchWorld.Median(shown):F3} 0"));
                    Close();
                    phase = 0;
                    page++;
                    return;
            }
        }

        private readonly List<double> shown = new();

        private void Close()
        {
            // Phases 0 and 3 set ui before a phase that closes can run; the check covers a page
            // that is no longer open.
            if (ui!.IsOpen)
            {
                PaneManager.CloseUI(ui);
            }
            wait = Gap;
        }
    }

    public static int Run(string[] args)
    {
        // args[0] is the command name; this branch is the child's side, with the data folder in
        // args[2].
        if (args.Length >= 3 && args[1] == "--probe")
        {
            return Probe(args[2], args.Contains("--window"));
        }
        bool window = args.Contains("--window");
        int rounds = 3;
        BootToMenuBench.CopyPackages();
        var root = Directory.CreateTempSubdirectory("mewpan-bench-pages-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            // The first run makes the record (a new player goes into the level); later runs start on the menu.
            SeedRecord(data);
            var runs = new List<Dictionary<string, (double Open, double Frame, double After)>>();
            var steady = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                var (rows, s) = Child(data, window);
                runs.Add(rows);
                steady.Add(s);
            }
            double peer = BenchWorld.Median(steady);
            Console.WriteLine($"ui-pages: each page's first and later open in the game ({(window ? "window" : "headless")}), median of {rounds} runs");
            Console.WriteLine($"  steady menu frame (peer)  {peer:F2} ms");
            Console.WriteLine("  ms: the open call, its whole frame, the frame after; frames at 60 fps; shown: the open page's steady frame (its peer)");
            Console.WriteLine($"  {"page",-22} {"first: open  frame  next  frames",-36} {"later: open  frame  next  frames",-36} shown");
            foreach (var name in Pages)
            {
                string F(string kind)
                {
                    var key = name + " " + kind;
                    // A row has to be present in all the runs, so a median never rests on fewer
                    // values than the heading states.
                    if (!runs.All(r => r.ContainsKey(key)))
                    {
                        return "missing";
                    }
                    double open = BenchWorld.Median(runs.Select(r => r[key].Open).ToList());
                    double frame = BenchWorld.Median(runs.Select(r => r[key].Frame).ToList());
                    double after = BenchWorld.Median(runs.Select(r => r[key].After).ToList());
                    // The open runs inside its frame: that frame took open + the rest of it.
                    int frames = (int)Math.Ceiling((open + frame) / (1000.0 / 60) - 0.05);
                    return FormattableString.Invariant($"{open,6:F1} {open + frame,6:F1} {after,5:F1} {Math.Max(1, frames),3}");
                }
                string shown = runs.All(r => r.ContainsKey(name + " shown")) ? BenchWorld.Median(runs.Select(r => r[name + " shown"].Frame).ToList()).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) : "-";
                Console.WriteLine($"  {name,-22} {F("first"),-36} {F("later"),-36} {shown,5}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Plays 30 headless frames in this process to leave a record in the folder. The host factory
    /// throws because a headless run has no use for a window.
    /// </summary>
    private static void SeedRecord(string data)
    {
        Directory.CreateDirectory(data);
        var flags = new List<string> { "--headless", "--data-dir", data, "--frames", "30" };
        CommandLine.Launch(flags, MewpanGame.Definition, () => throw new InvalidOperationException("headless only"), TextWriter.Null, TextWriter.Null);
    }

    private static (Dictionary<string, (double, double, double)> Rows, double Steady) Child(string dataDir, bool window)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(UiPagesBench).Assembly.Location, "ui-pages", "--probe", dataDir })
        {
            start.ArgumentList.Add(a);
        }
        if (window)
        {
            start.ArgumentList.Add("--window");
        }
        using var p = Process.Start(start)!;
        // Errors are drained in the background while the loop below reads the output; otherwise a
        // child that filled the error pipe would block, and both sides would wait on each other.
        var errors = p.StandardError.ReadToEndAsync();
        var rows = new Dictionary<string, (double, double, double)>();
        // Stays NaN until the steady line arrives. The probe writes that line last, so NaN after
        // the loop means it did not get through its pages, and the run is rejected even with exit
        // code 0.
        double steady = double.NaN;
        while (p.StandardOutput.ReadLine() is string line)
        {
            if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }
            var f = line[Prefix.Length..].Split(' ');
            double D(int i) => double.Parse(f[i], System.Globalization.CultureInfo.InvariantCulture);
            if (f[0] == "boot")
            {
                Console.WriteLine($"  boot: menu page built in a frame of {f[1]} ms, its first drawn frame {f[2]} ms (boot frame {f[3]})");
            }
            else if (f[0] == "steady")
            {
                steady = D(1);
            }
            else if (f.Length == 5)
            {
                // After the prefix, "page_cat first 12.500 8.100 3.000" is stored under "page_cat
                // first" as (12.5, 8.1, 3.0).
                rows[f[0] + " " + f[1]] = (D(2), D(3), D(4));
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(steady))
        {
            throw new InvalidOperationException($"the pages run failed (exit {p.ExitCode}): {errors.Result}");
        }
        return (rows, steady);
    }

    private static int Probe(string dataDir, bool window)
    {
        PageProbe? probe = null;
        var game = MewpanGame.Definition;
        // Copies the game's definition with a Boot that runs the game's own first and then adds
        // the probe, whose object has to outlive scene loads to reach Main.
        var probed = game with
        {
            Boot = (engine, options) =>
            {
                game.Boot(engine, options);
                var go = new GameObject("PageProbe");
                KilnObject.DontDestroyOnLoad(go);
                probe = go.AddComponent<PageProbe>();
            },
        };
        // A page takes 100 Updates (3 + 12 + 3 + 60 + 10 + 12), so thirteen pages and the 90 of
        // settling need about 1400 frames besides the boot. Longer waits or more pages must still
        // fit in 3000.
        var flags = new List<string> { "--data-dir", dataDir, "--frames", "3000" };
        if (!window)
        {
            flags.Insert(0, "--headless");
        }
#pragma warning disable RS0030
        int exit = CommandLine.Launch(flags, probed, static () => new Kiln.Desktop.DesktopHost(), TextWriter.Null, Console.Error);
#pragma warning restore RS0030
        // probe is still null if Boot did not get as far as adding it; then nothing is printed and
        // Child fails for want of a steady line.
        foreach (var line in probe?.lines ?? new List<string>())
        {
            Console.WriteLine(Prefix + line);
        }
        return exit;
    }
}
