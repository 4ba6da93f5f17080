using System.Numerics;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Rendering;

namespace PlatformSdk.Ads;

/// <summary>
/// Banners: a strip at the bottom centre of the window ("ad_banner") with an opaque background,
/// created per ad unit, shown and hidden on request. Loads answer like the other adverts.
/// </summary>
public sealed class BannerAds
{
    /// <summary>Design units of the strip (the UI is 1080 wide): a phone banner's proportions.</summary>
    public const float Width = 960f;
    public const float Height = 150f;

    private readonly Dictionary<string, BannerState> _banners = new();

    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? RevenuePaid;
    /// <summary>Raised when a banner opens into a full-window view; desktop banners never do, so this stays quiet.</summary>
    public event Action<string, AdInfo>? Expanded { add { } remove { } }

    /// <summary>Raised when an expanded banner closes again; quiet on the desktop, as <see cref="Expanded"/>.</summary>
    public event Action<string, AdInfo>? Collapsed { add { } remove { } }

    /// <summary>Makes the unit's banner at the bottom centre with the given background; hidden until shown. Loads its first advert.</summary>
    public void Create(string adUnitId, Color background)
    {
        if (_banners.ContainsKey(adUnitId))
        {
            return;
        }
        _banners[adUnitId] = new BannerState(background);
        Load(adUnitId);
    }

    public bool Exists(string adUnitId) => _banners.ContainsKey(adUnitId);

    public bool IsShown(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) && b.View is not null && b.View.activeSelf;

    public void Show(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var b))
        {
            b.Wanted = true;
            Refresh(b);
        }
    }

    public void Hide(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var b))
        {
            b.Wanted = false;
            Refresh(b);
        }
    }

    public void Destroy(string adUnitId)
    {
        if (_banners.Remove(adUnitId, out var b) && b.View is not null)
        {
            KilnObject.Destroy(b.View);
        }
    }

    public void StartAutoRefresh(string adUnitId) => With(adUnitId, b => b.AutoRefresh = true);

    public void StopAutoRefresh(string adUnitId) => With(adUnitId, b => b.AutoRefresh = false);

    public void SetWidth(string adUnitId, int width) => With(adUnitId, b => b.Width = Math.Clamp(width, 320, 1080));

    /// <summary>Where the unit's banner sits, in the UI's design units (origin top-left).</summary>
    public Rect GetLayout(string adUnitId)
        => _banners.TryGetValue(adUnitId, out var b) && b.View?.transform.Find("strip")?.GetComponent<UiRect>() is UiRect r ? r.designRect : default;

    public void Load(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b) || b.Loading)
        {
            return;
        }
        b.Loading = true;
        Kiln.Coroutines.DelayedCall.Schedule(Kiln.App.Settings.Value(AdSdkSettings.LatencyMs), () =>
        {
            b.Loading = false;
            if (!_banners.ContainsKey(adUnitId))
            {
                return;
            }
            if (Rng.value < Kiln.App.Settings.Value(AdSdkSettings.Fill))
            {
                b.Product = AdProduct.Pick();
                b.Loaded = true;
                b.Info = new AdInfo(adUnitId, "BANNER", AdSdk.NetworkName, Math.Round(0.0008 * (0.75 + 0.5 * Rng.value), 6));
                b.Paid = false;
                Loaded?.Invoke(adUnitId, b.Info);
                Refresh(b);
            }
            else
            {
                LoadFailed?.Invoke(adUnitId, new AdError(AdError.NoFill, "No fill"));
            }
        });
    }

    private void With(string adUnitId, Action<BannerState> change)
    {
        if (_banners.TryGetValue(adUnitId, out var b))
        {
            change(b);
            Refresh(b);
        }
    }

    // The view exists once the banner is wanted; it shows its product once one has loaded.
    private void Refresh(BannerState b)
    {
        if (b.View is null || !b.View)
        {
            if (!b.Wanted)
            {
                return;
            }
            b.View = BuildView(b);
            var unit = _banners.First(p => ReferenceEquals(p.Value, b)).Key;
            b.View.transform.Find("strip")!.gameObject.AddComponent<UiButton>().Clicked += () =>
            {
                if (b.Loaded)
                {
                    Clicked?.Invoke(unit, new AdInfo(unit, "BANNER", AdSdk.NetworkName, 0));
                }
            };
        }
        // Until an advert has loaded there is nothing to show: no empty strip over the game.
        b.View.SetActive(b.Wanted && b.Loaded);
        var rect = b.View.transform.Find("strip")!.GetComponent<UiRect>()!;
        rect.size = new Vector2(b.Width, Height);
        var label = b.View.transform.Find("strip/label")?.GetComponent<Text>();
        if (label is not null)
        {
            // Name over tagline: one long line ran past the strip's ends on a phone-width banner.
            label.text = b.Loaded && b.Product is not null ? b.Product.Name + "\n" + b.Product.Line : "";
        }
        if (b.Product is not null && b.View.transform.Find("strip/badge")?.GetComponent<Image>() is Image badge)
        {
            badge.color = b.Product.Accent;
        }
        // A banner earns once per loaded advert, when it is first seen.
        if (b.Wanted && b.Loaded && !b.Paid && b.Info is not null)
        {
            b.Paid = true;
            RevenuePaid?.Invoke(b.Info.AdUnitId, b.Info);
        }
    }

    private static GameObject BuildView(BannerState b)
    {
        var root = new GameObject("ad_banner");
        KilnObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 29000;
        canvas.minDesignHeight = 1920;
        var strip = new GameObject("strip");
        strip.transform.SetParent(root.transform, false);
        var rect = strip.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.size = new Vector2(b.Width, Height);
        strip.AddComponent<Image>().color = b.Background with { a = 1f };
        var label = new GameObject("label");
        label.transform.SetParent(strip.transform, false);
        var labelRect = label.AddComponent<UiRect>();
        labelRect.anchorMin = Vector2.Zero;
        labelRect.anchorMax = Vector2.One;
        labelRect.position = new Vector2(60, 0);
        labelRect.size = new Vector2(-200, 0);
        var badge = new GameObject("badge");
        badge.transform.SetParent(strip.transform, false);
        var badgeRect = badge.AddComponent<UiRect>();
        badgeRect.anchorMin = badgeRect.anchorMax = new Vector2(0f, 0.5f);
        badgeRect.pivot = new Vector2(0f, 0.5f);
        badgeRect.position = new Vector2(24, 0);
        badgeRect.size = new Vector2(104, 104);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.cornerRadius = 52;
        badgeImage.color = new Color(1f, 0.8f, 0.4f);
        var text = label.AddComponent<Text>();
        text.fontSize = 34;
        text.color = new Color(1f, 0.96f, 0.88f);
        text.alignment = TextAlign.Center;
        return root;
    }

    private sealed class BannerState(Color background)
    {
        public Color Background { get; } = background;
        public GameObject? View;
        public bool Wanted;
        public bool Loading;
        public bool Loaded;
        public bool AutoRefresh;
        public float Width = BannerAds.Width;
        public AdProduct? Product;
        public AdInfo? Info;
        public bool Paid;
    }
}
