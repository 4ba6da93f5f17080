using System.Numerics;
using Kiln.App;
using Kiln.Core;
using Kiln.Input;

namespace Kiln.UI;

/// <summary>
/// The top of the toolkit: a component as large as the window in design units. The design
/// space is 1080 × 1920 and is scaled to fit the window whole (pillarboxed when the window is
/// wider, letterboxed when taller); the root grows past 1080 or 1920 units to cover the rest of
/// the window, so full-screen pages still reach every edge. Pages are its children, the last one
/// on top. It takes pointer presses in front of the built-in UI.
/// </summary>
public sealed partial class GRoot : GComponent, IPointerLayer
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    private static GRoot? s_inst;
    private readonly List<ITicker> _tickers = new();
    private readonly List<ITicker> _tickBatch = new();
    private Engine? _engine;
    private int _screenW = -1, _screenH = -1;

    private GRoot()
    {
        name = "GRoot";
        opaque = false;
    }

    /// <summary>The root of the running engine, made on first use.</summary>
    public static GRoot inst
    {
        get
        {
            if (s_inst is null || !ReferenceEquals(s_inst._engine, Engine.HasCurrent ? Engine.Current : null))
            {
                s_inst = new GRoot();
                s_inst.Attach();
            }
            s_inst.ApplyContentScale();
            return s_inst;
        }
    }

    /// <summary>True once a root exists for the running engine.</summary>
    public static bool exists => s_inst is not null && Engine.HasCurrent && ReferenceEquals(s_inst._engine, Engine.Current);

    /// <summary>Window pixels per design unit.</summary>
    public float contentScaleFactor { get; private set; } = 1f;

    /// <summary>In front of the built-in UI canvases.</summary>
    public int PointerOrder => 100;

    /// <summary>Window pixels (origin top-left) to root units.</summary>
    public Vector2 ScreenToRoot(Vector2 pixels) => pixels / contentScaleFactor;

    public Vector2 RootToScreen(Vector2 units) => units * contentScaleFactor;

    /// <summary>Fits the design space to the window; called every frame and whenever the root is read.</summary>
    public void ApplyContentScale()
    {
        if (Screen.width == _screenW && Screen.height == _screenH)
        {
            return;
        }
        _screenW = Screen.width;
        _screenH = Screen.height;
        contentScaleFactor = Math.Min(_screenW / DesignWidth, _screenH / DesignHeight);
        SetSize(_screenW / contentScaleFactor, _screenH / contentScaleFactor);
    }

    /// <summary>Advances transitions and other per-frame work.</summary>
    public void Tick(float dt)
    {
        ApplyContentScale();
        _tickBatch.Clear();
        _tickBatch.AddRange(_tickers);
        foreach (var t in _tickBatch)
        {
            t.Tick(dt);
        }
    }

    internal void AddTicker(ITicker t)
    {
        if (!_tickers.Contains(t))
        {
            _tickers.Add(t);
        }
    }

    internal static void RemoveTickerIfAny(ITicker t) => s_inst?._tickers.Remove(t);

    internal static void Forget(GObject o)
    {
        if (s_inst is null)
        {
            return;
        }
        if (ReferenceEquals(s_inst._pressed, o))
        {
            s_inst._pressed = null;
        }
        if (o is ITicker t)
        {
            s_inst._tickers.Remove(t);
        }
    }

    /// <summary>The topmost visible page, or null.</summary>
    public GObject? topPage
    {
        get
        {
            for (int i = numChildren - 1; i >= 0; i--)
            {
                var c = GetChildAt(i);
                if (c.internalVisible)
                {
                    return c;
                }
            }
            return null;
        }
    }

    private void Attach()
    {
        _engine = Engine.HasCurrent ? Engine.Current : null;
        if (_engine is null)
        {
            return;
        }
        InputRouter.Register(this);
        InputRouter.EscapePressed += OnEscape;
        _engine.Rendering.AddSource(this);
        StageCamera.Ensure();
        var go = new GameObject("UIRoot");
        KilnObject.DontDestroyOnLoad(go);
        go.AddComponent<StageDriver>();
        UiScripts.Install();
    }

    private void OnEscape()
    {
        if (topPage is GComponent page)
        {
            page.onEscape.Call();
        }
    }
}
