/*
 * Draws a full-window advert from the engine's UI objects and runs it from its first frame to its
 * close. AdSession.Show calls Open, which fills the fields and lets Build make the card, the
 * countdown text and the close button. Update then advances the clock, pays the reward and reveals
 * the button. Clicks and the reward go out through the FullScreenAds it was opened for, while
 * Close ends the advert through the callback given to Open, where AdSession clears its Showing,
 * resumes the game and raises Hidden.
 */
using System.Globalization;
using System.Numerics;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Rendering;
using KInput = Kiln.Input.Input;
using KTime = Kiln.Timing.Time;

namespace PlatformSdk.Ads;

/// <summary>
/// A full-window advert over the game ("ad_overlay"): a product card with a countdown. A rewarded
/// advert earns its reward when the countdown ends and offers "btn_close" only then; an
/// interstitial or app-open advert offers it after a short while. Escape closes it at any time,
/// which gives a rewarded viewer the close without the reward.
/// </summary>
internal sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "ad_overlay";

    private FullScreenAds _ads = null!;
    /// <summary>
    /// One AdInfo serves the click and the reward alike. FullScreenAds.Info draws a new revenue on
    /// each call, so asking again would report different earnings for the same advert.
    /// </summary>
    private AdInfo _info = null!;
    private Action _closed = null!;
    private Text _countdown = null!;
    private GameObject _close = null!;
    private float _length;
    private float _elapsed;
    private float _closeAfter;
    /// <summary>
    /// Set once the reward has been raised, as the clock stays at zero for as long as the advert is
    /// left open.
    /// </summary>
    private bool _rewarded;

    /// <summary>Builds the overlay over everything and starts its countdown.</summary>
    public static AdOverlay Open(FullScreenAds ads, AdInfo info, float seconds, Action closed)
    {
        var root = new GameObject(ObjectName);
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        // Above the banner's canvas, which sorts at 29000.
        canvas.sortingOrder = 30000;
        canvas.minDesignHeight = 1920;
        root.AddComponent<Image>().color = new Color(0.06f, 0.05f, 0.09f, 0.93f);
        var overlay = root.AddComponent<AdOverlay>();
        overlay._ads = ads;
        overlay._info = info;
        overlay._closed = closed;
        overlay._length = seconds;
        // With a 5 second countdown the button appears after 5 seconds for a rewarded advert, 2
        // for an interstitial and 1 for an app-open one; a 1 second countdown brings the
        // interstitial down to 1 as well.
        overlay._closeAfter = ads.Kind == AdKind.Rewarded ? seconds : Math.Min(seconds, ads.Kind == AdKind.AppOpen ? 1f : 2f);
        // Build must run before the first Update, which uses _countdown and _close without a null
        // check.
        overlay.Build(AdProduct.Pick());
        return overlay;
    }

    protected override void Update()
    {
        // Unscaled: a paused game must not stop the advert's clock.
        _elapsed += KTime.unscaledDeltaTime;
        float left = Math.Max(0f, _length - _elapsed);
        if (!_rewarded && _ads.Kind == AdKind.Rewarded && left <= 0f)
        {
            // The flag goes up before the event, so a handler that throws can't cause a second
            // reward on the next frame.
            _rewarded = true;
            _ads.RaiseReward(_info);
        }
        // The small margin absorbs rounding in the summed frame times, which could otherwise hold
        // the button back one more frame.
        _close.SetActive(_elapsed + 1e-4f >= _closeAfter);
        // Rounding up makes 4.2 seconds left read "5", and keeps "1" on screen until the time is
        // really gone.
        _countdown.text = left > 0f
            ? (_ads.Kind == AdKind.Rewarded ? "Reward in " : "") + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)
            : (_ads.Kind == AdKind.Rewarded ? "Reward earned!" : "");
        // Read after the reward check, so Escape on the very frame the countdown ends still earns
        // the reward.
        if (KInput.GetKeyDown(Kiln.Input.KeyCode.Escape))
        {
            Close();
        }
    }

    /// <summary>
    /// Reached from Escape, the close button and AdSdk.CloseShowingAdvert. A second call finds the
    /// destroy already requested and returns, so the callback runs only once.
    /// </summary>
    internal void Close()
    {
        if (IsDestroyRequested)
        {
            return;
        }
        Destroy(gameObject);
        _closed();
    }

    /// <summary>
    /// Siblings made later are drawn over earlier ones, so the order here matters. Offsets count
    /// right and down from the anchor, hence the negative values at right and bottom edges.
    /// </summary>
    private void Build(AdProduct product)
    {
        var card = Node(transform, "card", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 20), new(900, 1320));
        Fill(card, product.Card, 64);
        var shade = Node(card, "shade", new(0, 1), new(1, 1), new(0, 0), new(0, 270), new(0.5f, 1f));
        Fill(shade, product.Accent with { a = 0.22f }, 64);

        var tag = Node(card, "tag", new(0, 0), new(0, 0), new(44, 44), new(120, 64), Vector2.Zero);
        Fill(tag, product.Ink with { a = 0.85f }, 18);
        Label(tag, "Ad", 40, product.Card, TextAlign.Center);

        _countdown = Label(Node(card, "countdown", new(1, 0), new(1, 0), new(-44, 44), new(460, 64), new(1, 0)), "", 42, product.Ink, TextAlign.Right);

        // The product itself: a plump rounded shape with a shine and a little face, in the card's colours.
        var hero = Node(card, "product", new(0.5f, 0), new(0.5f, 0), new(0, 200), new(460, 460), new(0.5f, 0));
        // A radius of half the side turns the 460 unit square into a disc.
        Fill(hero, product.Accent, 230);
        Fill(Node(hero, "shine", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-110, -120), new(120, 80)), Color.white with { a = 0.55f }, 40);
        Fill(Node(hero, "eye_l", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-80, 10), new(44, 56)), product.Ink, 22);
        Fill(Node(hero, "eye_r", new(0.5f, 0.5f), new(0.5f, 0.5f), new(80, 10), new(44, 56)), product.Ink, 22);
        // A crescent smile: an ink disc with the body's colour laid over its top.
        Fill(Node(hero, "smile", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 78), new(110, 110)), product.Ink, 55);
        // Sits 22 units higher than the ink disc, so only a crescent at the bottom stays visible.
        Fill(Node(hero, "smile_cut", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 56), new(124, 110)), product.Accent, 55);
        Fill(Node(hero, "blush_l", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-140, 70), new(70, 40)), new Color(1f, 0.55f, 0.6f, 0.6f), 20);
        Fill(Node(hero, "blush_r", new(0.5f, 0.5f), new(0.5f, 0.5f), new(140, 70), new(70, 40)), new Color(1f, 0.55f, 0.6f, 0.6f), 20);

        // Anchored to both sides of the card, the width is relative: -80 leaves 820 of the card's
        // 900 units.
        Label(Node(card, "name", new(0, 0), new(1, 0), new(0, 730), new(-80, 110), new(0.5f, 0)), product.Name, 92, product.Ink, TextAlign.Center);
        Label(Node(card, "line", new(0, 0), new(1, 0), new(0, 850), new(-120, 130), new(0.5f, 0)), product.Line, 44, product.Ink with { a = 0.85f }, TextAlign.Center);

        var cta = Node(card, "btn_cta", new(0.5f, 1), new(0.5f, 1), new(0, -70), new(560, 130), new(0.5f, 1));
        Fill(cta, product.Ink, 65);
        Label(cta, "Learn more", 50, product.Card, TextAlign.Center);
        // A click is only reported; the advert stays open and its clock keeps running.
        cta.gameObject.AddComponent<UiButton>().Clicked += () => _ads.RaiseClicked(_info);

        var close = Node(transform, "btn_close", new(1, 0), new(1, 0), new(-40, 60), new(150, 150), new(1, 0));
        Fill(close, Color.white with { a = 0.92f }, 75);
        Label(close, "X", 64, new Color(0.2f, 0.18f, 0.24f), TextAlign.Center);
        close.gameObject.AddComponent<UiButton>().Clicked += Close;
        _close = close.gameObject;
        _close.SetActive(false);
    }

    /// <summary>
    /// Giving the pivot the same corner as the anchor makes the position a plain inset from that
    /// corner; without a pivot the node is placed by its centre.
    /// </summary>
    private static Transform Node(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<UiRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.position = position;
        rect.size = size;
        return go.transform;
    }

    private static void Fill(Transform node, Color color, float radius)
    {
        var image = node.gameObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
    }

    private static Text Label(Transform node, string text, float size, Color color, TextAlign align)
    {
        var label = node.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        return label;
    }
}
