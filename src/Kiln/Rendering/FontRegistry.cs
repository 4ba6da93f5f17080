using Kiln.App;

namespace Kiln.Rendering;

/// <summary>
/// Fonts by registered name. The first font registered is the default; an empty name asks for the
/// default, and an unknown name gets the default with a warning once per name. With nothing
/// registered, a stand-in with estimated metrics lays text out (and nothing can draw it crisply).
/// </summary>
public sealed class FontRegistry
{
    private readonly Dictionary<string, FontAsset> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _warned = new(StringComparer.OrdinalIgnoreCase);
    private FontAsset? _default;
    private static readonly FontAsset s_standIn = FontAsset.StandIn("");

    public FontAsset Default => _default ?? s_standIn;

    public int Count => _byName.Count;

    public void Register(FontAsset font)
    {
        _byName[font.Name] = font;
        _default ??= font;
    }

    public bool TryGet(string name, out FontAsset font)
    {
        if (_byName.TryGetValue(name, out var f))
        {
            font = f;
            return true;
        }
        font = Default;
        return false;
    }

    /// <summary>The font of that name, or the default (an unknown name is reported once).</summary>
    public FontAsset Get(string name)
    {
        if (name.Length == 0)
        {
            return Default;
        }
        if (_byName.TryGetValue(name, out var f))
        {
            return f;
        }
        if (_byName.Count > 0 && _warned.Add(name))
        {
            Debug.LogWarning($"font '{name}' is not registered; using the default font");
        }
        return Default;
    }
}
