using System.Runtime.InteropServices;
using Kiln.App;
using Kiln.Audio;
using Kiln.Core;
using Kiln.Templates;

namespace Kiln.Hosting;

/// <summary>
/// Runs a game: makes the engine, boots the game, then drives frames until the game quits, the
/// frame budget is spent, the script ends or the window closes. Subclasses provide the surface,
/// the clock and the input.
/// </summary>
public abstract class GameHost
{
    private string? _pendingShot;
    private volatile bool _endSignalled;

    protected Engine Engine { get; private set; } = null!;

    protected HostOptions Options { get; private set; } = new();

    /// <summary>The game being run (known from the start of <see cref="Run"/>, before <see cref="Open"/>).</summary>
    protected GameDefinition Game { get; private set; } = null!;

    /// <summary>True when an earlier run's compile profile is being replayed (known before <see cref="Open"/>).</summary>
    protected bool JitProfileFound { get; private set; }

    /// <summary>Opens the surface; returns an error line when it cannot.</summary>
    protected abstract string? Open();

    /// <summary>Reads the window's events into the input state; returns false when the window was closed.</summary>
    protected abstract bool PollEvents();

    /// <summary>Seconds the frame about to run stands for.</summary>
    protected abstract float NextDelta();

    /// <summary>Draws the frame (called by the engine at its render point).</summary>
    protected abstract void RenderFrame();

    /// <summary>Shows the frame and waits for the next one.</summary>
    protected abstract void Present();

    /// <summary>Saves what the last frame showed as a PNG; returns an error text when it cannot.</summary>
    protected abstract string? SaveScreenshot(string path);

    protected abstract void CloseSurface();

    /// <summary>The sound output; silent unless the host has a device.</summary>
    protected virtual IAudioBackend OpenAudio() => new SilentAudioBackend("this run has no sound output");

    /// <summary>Runs the game and returns the process exit code.</summary>
    public int Run(HostOptions options, GameDefinition game)
    {
        StartupTimes.Mark("host run");
        Options = options;
        Game = game;
        // Every log line takes a stack trace with line numbers; the first reads the symbol files,
        // which a worker can do long before the first line is logged.
        ThreadPool.QueueUserWorkItem(static _ => _ = new System.Diagnostics.StackTrace(0, true).ToString());
        Prepare(game);
        List<ScriptCommand>? script = null;
        if (options.ScriptPath is not null)
        {
            string text;
            try
            {
                text = File.ReadAllText(options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine(PrintableText.Escape($"--script: cannot read '{options.ScriptPath}': {e.Message}"));
                return ExitCodes.BadArguments;
            }
            var (commands, error) = InputScript.Parse(text, Path.GetFileName(options.ScriptPath));
            if (error is not null)
            {
                Console.Error.WriteLine(PrintableText.Escape(error));
                return ExitCodes.BadArguments;
            }
            script = commands;
        }

        foreach (var asm in game.ComponentAssemblies)
        {
            Settings.DeclareFrom(asm);
        }
        StartupTimes.Mark("settings declared");
        var (settings, settingsError) = Settings.Load(Path.Combine(AppContext.BaseDirectory, game.SettingsFileName), Environment.GetEnvironmentVariable);
        if (settingsError is not null)
        {
            Console.Error.WriteLine(PrintableText.Escape(settingsError));
            return ExitCodes.BadArguments;
        }
        Settings.Current = settings!;
        var registering = RegisterComponentTypes(game);
        StartupTimes.Mark("settings loaded");

        var dataDir = options.DataDir ?? DefaultDataDir(game.ProductName);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(PrintableText.Escape($"--data-dir: cannot use '{dataDir}': {e.Message}"));
            return ExitCodes.BadArguments;
        }
        var (guard, guardError) = DataFolderGuard.Claim(dataDir);
        if (guard is null)
        {
            Console.Error.WriteLine(PrintableText.Escape(guardError!));
            return ExitCodes.BadArguments;
        }
        using var held = guard;
        if (game.JitProfileFileName is string profile)
        {
            JitProfileFound = File.Exists(Path.Combine(dataDir, profile));
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(profile);
        }

        StartupTimes.Mark("data folder");
        // A surface that cannot open is this machine's setup, not a crash: one line says what to do.
        var openError = Open();
        StartupTimes.Mark("surface open");
        if (openError is not null)
        {
            Console.Error.WriteLine(PrintableText.Escape(openError));
            return ExitCodes.BadArguments;
        }

        Engine = new Engine(new AppInfo
        {
            ProductName = game.ProductName,
            Version = game.Version,
            PersistentDataPath = dataDir,
            StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
            Language = options.Language ?? Languages.Detect(),
        });
        StartupTimes.Mark("engine made");
        Rng.InitState(options.Seed ?? Environment.TickCount);
        Clock.UseSystem();
        // Usually done by now on the worker; this waits for it, or registers here when it failed.
        registering.Wait();
        foreach (var asm in game.ComponentAssemblies)
        {
            ComponentTypes.Register(asm);
        }
        StartupTimes.Mark("components registered");
        Screen.DesignWidth = game.DesignWidth;
        Kiln.UI.StageCamera.Layer = game.StageCameraLayer;
        Kiln.UI.StageCamera.Depth = game.StageCameraDepth;
        Engine.Render = RenderFrame;
        Application.logMessageReceived += EchoToConsole;
        var audio = OpenAudio();
        Engine.Audio.UseBackend(audio);
        if (audio.SilentReason is string silent)
        {
            Debug.Log("Audio: " + silent);
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        using var endSignals = ListenForEndSignals();

        var runner = script is null ? null : new ScriptRunner(script, path => _pendingShot = Path.GetFullPath(path));
        int exit = ExitCodes.Ok;
        try
        {
            StartupTimes.Mark("host ready");
            game.Boot(Engine, options);
            StartupTimes.Mark("boot");
            int frames = 0;
            string? shownScene = null;
            while (!Engine.QuitRequested && !_endSignalled)
            {
                if (!PollEvents())
                {
                    break;
                }
                runner?.BeforeFrame();
                if (runner?.Failure is not null)
                {
                    Console.Error.WriteLine(runner.Failure);
                    exit = ExitCodes.ExpectationFailed;
                    break;
                }
                if (runner is { QuitRequested: true })
                {
                    break;
                }
                Engine.Frame(NextDelta());
                frames++;
                if (StartupTimes.On && Kiln.Scenes.SceneManager.GetActiveScene().name is var scene && scene != shownScene)
                {
                    StartupTimes.Mark($"frame {frames}: {scene}");
                    shownScene = scene;
                }
                if (frames == 1)
                {
                    StartupTimes.Mark("first frame");
                }
                if (_pendingShot is not null)
                {
                    Shoot(_pendingShot);
                    _pendingShot = null;
                }
                Present();
                if (frames == 1)
                {
                    StartupTimes.Mark("first present");
                }
                if (Engine.QuitRequested || _endSignalled || (options.Frames is int max && frames >= max))
                {
                    break;
                }
                if (options.Headless && options.Frames is null && runner is { Finished: true })
                {
                    break;
                }
            }
            if (_pendingShot is not null)
            {
                // A shot the script asked for on the frame it stopped: the last frame is still on screen.
                Shoot(_pendingShot);
                _pendingShot = null;
            }
            if (Engine.Refusal is not null)
            {
                Console.Error.WriteLine(Engine.Refusal);
                exit = ExitCodes.BadArguments;
            }
            else if (options.ScreenshotPath is not null)
            {
                Shoot(options.ScreenshotPath);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Console.Error.WriteLine($"crash: {e.GetType().Name}: {e.Message}");
            exit = ExitCodes.Crash;
        }
        finally
        {
            try
            {
                Engine.Shutdown();
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"crash while shutting down: {e.Message}");
                exit = ExitCodes.Crash;
            }
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            audio.Dispose();
            CloseSurface();
        }
        return exit;
    }

    // A logout, kill or Ctrl+C ends the run the way closing the window does, so the game's quit
    // (and its save) runs on the main thread after the frame in progress. A second signal while
    // that is under way is left to end the process at once.
    private IDisposable ListenForEndSignals()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnEndSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without one of them still ends cleanly on the others.
            }
        }
        return new Registrations(registrations);
    }

    private void OnEndSignal(PosixSignalContext context)
    {
        if (_endSignalled)
        {
            return;
        }
        _endSignalled = true;
        context.Cancel = true;
    }

    private sealed class Registrations(List<PosixSignalRegistration> items) : IDisposable
    {
        public void Dispose() => items.ForEach(static r => r.Dispose());
    }

    // The component type scan, which the boot needs, on a worker while the main thread claims the
    // data folder, opens the surface and makes the engine (after the settings scan, which it would slow).
    private static Task RegisterComponentTypes(GameDefinition game)
    {
        return Task.Run(() =>
        {
            try
            {
                foreach (var asm in game.ComponentAssemblies)
                {
                    ComponentTypes.Register(asm);
                }
            }
            catch (Exception)
            {
                // The main thread registers again and reports the failure where it always did.
            }
        });
    }

    // The game's own preparation, from the start; the boot does whatever it has not done.
    private static void Prepare(GameDefinition game)
    {
        if (game.Prepare is not Action prepare)
        {
            return;
        }
        // A thread of its own: at start-up the pool's first threads are still being made.
        new Thread(() =>
        {
            try
            {
                prepare();
            }
            catch (Exception)
            {
                // The boot does the work again and reports any failure where it always did.
            }
        })
        { IsBackground = true, Name = "game preparation" }.Start();
    }

    /// <summary>Where the game keeps its files when --data-dir is not given.</summary>
    public static string DefaultDataDir(string product)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), product);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, product);
    }

    private void Shoot(string path)
    {
        var error = SaveScreenshot(path);
        if (error is null)
        {
            Debug.Log("Screenshot saved: " + path);
        }
        else
        {
            Debug.LogWarning("Screenshot not saved: " + error);
            Console.Error.WriteLine("screenshot not saved: " + error);
        }
    }

    private static void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
        {
            Debug.LogFatal(ex);
        }
    }

    /// <summary>The most characters of one message the console echo shows.</summary>
    public const int MaxEchoChars = 64 * 1024 / 3;

    private static void EchoToConsole(string text, string stack, LogType type)
    {
        var w = type is LogType.Log ? Console.Out : Console.Error;
        if (text.Length > MaxEchoChars)
        {
            // One huge message (a damaged save read back, say) must not flood the terminal.
            text = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{text.AsSpan(0, char.IsHighSurrogate(text[MaxEchoChars - 1]) ? MaxEchoChars - 1 : MaxEchoChars)} …[cut: the full message was {text.Length} characters]");
        }
        w.WriteLine(type is LogType.Log ? text : $"[{type}] {text}");
    }
}
