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
    private FrameRenderer? _renderer;
    private DesktopBackend? _backend;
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Game.WindowWidth, Game.WindowHeight, Game.ProductName);
        if (!Raylib.IsWindowReady())
        {
            return "cannot open the game window: the display refused an OpenGL 3.3 window";
        }
        _windowOpen = true;
        // Escape belongs to the game (pause, close a page), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Game.WindowWidth / 3, Game.WindowHeight / 3);
        _renderer = new FrameRenderer(FontCatalog.DefaultFolder);
        _backend = new DesktopBackend(_renderer);
        _focused = Raylib.IsWindowFocused();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return null;
    }

    protected override IAudioBackend OpenAudio() => RaylibAudioBackend.Open();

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
        // A scripted run plays its own input; the real mouse would release its held presses.
        if (Options.ScriptPath is null)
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

    protected override void RenderFrame()
    {
        if (!ReferenceEquals(Engine.Rendering.Backend, _backend))
        {
            Engine.Rendering.Backend = _backend!;
            RegisterFonts(Engine.Rendering.Fonts);
        }
        Engine.Rendering.Render(Screen.width, Screen.height);
    }

    // Until the font atlas is built, texts are laid out with estimated metrics under the catalogue's names.
    private static void RegisterFonts(FontRegistry registry)
    {
        foreach (var entry in FontCatalog.Load(FontCatalog.DefaultFolder).Fonts)
        {
            registry.Register(FontAsset.StandIn(entry.Name));
        }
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
        Raylib.ClearBackground(Color.Black);
        _renderer!.Blit();
        // Swaps, reads the next events and waits out the rest of the frame.
        Raylib.EndDrawing();
    }

    protected override string? SaveScreenshot(string path)
        => _renderer is null ? "the window is not open" : _renderer.SavePng(path);

    protected override void CloseSurface()
    {
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    // Reported on the first frame, once the engine's log exists.
    private void ReportRendererProblems()
    {
        if (_fontReported || _renderer is null)
        {
            return;
        }
        _fontReported = true;
        _renderer.Warning += Debug.LogWarning;
        if (_renderer.FontProblem is string p)
        {
            Debug.LogWarning("UI font not loaded, texts use the fallback font: " + p);
        }
        if (_renderer.ShaderProblem is string s)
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
        var error = _renderer!.SavePng(path);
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
