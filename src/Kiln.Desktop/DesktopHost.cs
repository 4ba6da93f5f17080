using System.Numerics;
using Kiln.App;
using Kiln.Audio;
using Kiln.Desktop.Audio;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Rendering;
using Raylib_cs;

namespace Kiln.Desktop;

/// <summary>
/// Runs the game in a resizable portrait window: paced to <see cref="Application.targetFrameRate"/>,
/// F11 toggles full screen, F12 saves a screenshot into the data folder, losing focus pauses the
/// app and closing the window quits it. The mouse is the touch screen.
/// </summary>
public sealed class DesktopHost : GameHost
{
    private DesktopBackend? _backend;
    private bool _composed;
    private Task<(List<FontAsset> Fonts, List<string> Problems)>? _fonts;
    private bool _firstShown;
    private bool _msaaReported;
    private bool _windowOpen;
    private bool _fullScreen;
    private bool _focused = true;
    private bool _paused;
    private bool _shotRequested;
    private bool _fontReported;
    private int _pacedTo = int.MinValue;

    protected override string? Open()
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            return problem;
        }
        // The fonts' metrics and atlases are read while the window opens, and on a first start (no
        // compile profile from an earlier run) the engine's and game's code is compiled meanwhile.
        _fonts = Task.Run(() => FontFiles.ReadFolder(FontCatalog.DefaultFolder, readAtlases: true));
        if (!JitProfileFound)
        {
            _ = Task.Run(() => Precompile(Game.ComponentAssemblies.Append(typeof(Engine).Assembly).Append(typeof(DesktopHost).Assembly)));
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // 4x multisampling smooths the edges of the 3D models. On Linux the backend does it in a
        // target of its own from the second frame on, so the window opens as fast as a plain one.
        Raylib.SetConfigFlags(OperatingSystem.IsLinux() ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Game.WindowWidth, Game.WindowHeight, Game.ProductName);
        if (!Raylib.IsWindowReady())
        {
            return "cannot open the game window: the display refused an OpenGL 3.3 window";
        }
        _windowOpen = true;
        // Escape belongs to the game (pause, close a page), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Game.WindowWidth / 3, Game.WindowHeight / 3);
        _backend = new DesktopBackend();
        _focused = Raylib.IsWindowFocused();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return null;
    }

    protected override IAudioBackend OpenAudio() => RaylibAudioBackend.Open();

    // Opening the window blocks the main thread for a long while in native code; compiling the
    // engine's and the game's methods meanwhile saves the first frame most of its JIT time. A
    // method that cannot be prepared ahead (interop, odd generics) is simply compiled when first called.
    private static void Precompile(IEnumerable<System.Reflection.Assembly> assemblies)
    {
        var types = new List<Type>();
        foreach (var asm in assemblies.Distinct())
        {
            try
            {
                types.AddRange(asm.GetTypes());
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types.AddRange(e.Types.OfType<Type>());
            }
        }
        // A few threads: the window takes long enough to open for most of it to be done.
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = 3 }, PrecompileType);
    }

    private static void PrecompileType(Type type)
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        if (type.ContainsGenericParameters)
        {
            return;
        }
        foreach (var method in type.GetMethods(all))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                Prepare(method.MethodHandle);
            }
        }
        foreach (var ctor in type.GetConstructors(all & ~System.Reflection.BindingFlags.Static))
        {
            Prepare(ctor.MethodHandle);
        }
    }

    private static void Prepare(RuntimeMethodHandle method)
    {
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
        }
    }

    protected override bool PollEvents()
    {
        if (Raylib.WindowShouldClose())
        {
            return false;
        }
        ReportRendererProblems();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = !_fullScreen;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _shotRequested = true;
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _fullScreen);
        TrackFocus();
        // A scripted or bot-driven run plays its own input; the real mouse would release its held presses.
        if (Options.ScriptPath is null && !InputState.Driven)
        {
            FeedInput();
        }
        return true;
    }

    protected override float NextDelta()
    {
        float dt = Raylib.GetFrameTime();
        return dt > 0f ? dt : 1f / 60f;
    }

    // The engine composes here; the frame is drawn into the window in Present.
    protected override void RenderFrame()
    {
        if (!ReferenceEquals(Engine.Rendering.Backend, _backend))
        {
            Engine.Rendering.Backend = _backend!;
            Engine.Rendering.UseFonts(_fonts!.GetAwaiter().GetResult());
        }
        Engine.Rendering.Compose(Screen.width, Screen.height);
        _composed = true;
    }

    protected override void Present()
    {
        int target = Application.targetFrameRate;
        if (target != _pacedTo)
        {
            _pacedTo = target;
            Raylib.SetTargetFPS(target > 0 ? target : 0);
        }
        if (_shotRequested)
        {
            _shotRequested = false;
            SaveF12Screenshot();
        }
        Raylib.BeginDrawing();
        if (_composed)
        {
            _backend!.Draw(Engine.Rendering.Model);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
        }
        // Swaps, reads the next events and waits out the rest of the frame.
        Raylib.EndDrawing();
        if (!_msaaReported && _backend!.Multisampling)
        {
            _msaaReported = true;
            Debug.Log(MultisampledLine);
        }
        if (_composed && !_firstShown)
        {
            _firstShown = true;
            Debug.Log(FirstFrameLine);
            // The boot screen is still: the frame that first draws multisampled may take longer unseen.
            _backend!.Multisample = OperatingSystem.IsLinux();
        }
    }

    /// <summary>Logged on the first frame drawn through the multisampled target.</summary>
    public const string MultisampledLine = "Window: drawing 4x multisampled";

    /// <summary>Logged once the first frame is on screen (start-up benchmarks wait for it).</summary>
    public const string FirstFrameLine = "Window: first frame shown";

    protected override string? SaveScreenshot(string path)
        => _backend is null ? "the window is not open" : _backend.SavePng(Engine.Rendering.Model, path);

    protected override void CloseSurface()
    {
        // The engine has shut down and released its resources; what is left goes with the window.
        _backend?.Dispose();
        _backend = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    // Reported on the first frame, once the engine's log exists.
    private void ReportRendererProblems()
    {
        if (_fontReported || _backend is null)
        {
            return;
        }
        _fontReported = true;
        _backend.Warning += Debug.LogWarning;
        if (_backend.ShaderProblem is string s)
        {
            Debug.LogWarning("UI drawing degraded: " + s);
        }
    }

    // Pause on losing focus and resume only after such a pause (a window that starts unfocused is not paused).
    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused)
        {
            return;
        }
        _focused = focused;
        if (!focused && !_paused)
        {
            _paused = true;
            Engine.SetPaused(true);
        }
        else if (focused && _paused)
        {
            _paused = false;
            Engine.SetPaused(false);
        }
    }

    private static void FeedInput()
    {
        var m = Raylib.GetMousePosition();
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        InputState.MousePosition = pos;
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            bool down = Raylib.IsMouseButtonDown(button);
            InputState.SetButton(b, down);
            if (Raylib.IsMouseButtonPressed(button) && !down)
            {
                InputState.Click(b);
            }
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            InputState.SetTouches(new[] { new Touch(0, pos, TouchPhase.Began) });
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            InputState.SetTouches(new[] { new Touch(0, pos, TouchPhase.Ended) });
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var delta = Raylib.GetMouseDelta();
            InputState.SetTouches(new[] { new Touch(0, pos, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved) });
        }
        else
        {
            InputState.SetTouches(Array.Empty<Touch>());
        }
        InputState.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, native) in KeyMap.Keys)
        {
            bool down = Raylib.IsKeyDown(native);
            InputState.SetKey(key, down);
            if (Raylib.IsKeyPressed(native) && !down || Raylib.IsKeyPressedRepeat(native))
            {
                InputState.TapKey(key);
            }
        }
        // Typed characters in any script, for the focused text input.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (System.Text.Rune.IsValid(c))
            {
                InputState.TypeText(char.ConvertFromUtf32(c));
            }
        }
        InputState.ClipboardReader ??= ReadClipboard;
    }

    private static unsafe string ReadClipboard()
    {
        var text = Raylib.GetClipboardText();
        return text is null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    private void SaveF12Screenshot()
    {
        var dir = Application.persistentDataPath;
        var stamp = Clock.LocalNow.ToString("yyyyMMdd_HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"Screenshot_{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(dir, $"Screenshot_{stamp}_{n}.png");
        }
        var error = _backend!.SavePng(Engine.Rendering.Model, path);
        if (error is null)
        {
            Debug.Log("Screenshot saved: " + path);
        }
        else
        {
            Debug.LogWarning("Screenshot not saved: " + error);
        }
    }
}
