using System.Text;
using System.Xml;
using System.Xml.Linq;
using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>Who frees a resource a package loaded: the toolkit, or its owner (the game's asset handles).</summary>
public enum DestroyMethod
{
    Destroy, Unload, None,
}

/// <summary>
/// A package of the toolkit: images packed in atlases and component documents, built by the
/// content builder as "&lt;path&gt;_fui.bytes" (the description) and "&lt;path&gt;_atlas&lt;n&gt;.png"
/// (the atlas pages). <see cref="AddPackage(string, LoadResource)"/> asks the load function for
/// the description at once and for each atlas page the first time one of its images is drawn.
/// </summary>
public sealed partial class UIPackage
{
    public const string URL_PREFIX = "ui://";

    /// <summary>Loads one resource of a package: <paramref name="name"/> + <paramref name="extension"/>, as <paramref name="type"/>.</summary>
    public delegate object? LoadResource(string name, string extension, Type type, out DestroyMethod destroyMethod);

    private static readonly Dictionary<string, UIPackage> s_packages = new();
    private readonly Dictionary<string, PackageItem> _items = new();
    private readonly List<UiTexture?> _atlases = new();
    private readonly LoadResource _load;

    /// <summary>Turns an atlas page the load function returned (PNG bytes, or a texture) into a toolkit texture.</summary>
    public static Func<object, UiTexture?> textureFactory { get; set; } = DefaultTexture;

    private static UiTexture? DefaultTexture(object resource) => resource switch
    {
        byte[] png => new UiTexture(Texture2D.FromPng(png)),
        Texture2D t => new UiTexture(t),
        UiTexture u => u,
        _ => null,
    };

    private UIPackage(string name, string assetPath, LoadResource load)
    {
        this.name = name;
        this.assetPath = assetPath;
        _load = load;
    }

    public string name { get; }

    /// <summary>The path the package was added from ("Assets/AssetBundleRes/UI/Page").</summary>
    public string assetPath { get; }

    public IEnumerable<PackageItem> items => _items.Values;

    public static IEnumerable<UIPackage> packages => s_packages.Values;

    /// <summary>
    /// Adds the package at <paramref name="assetPath"/>: loads its description through
    /// <paramref name="load"/> (as bytes, "_fui" + ".bytes"). A package added twice is returned as it is.
    /// </summary>
    public static UIPackage AddPackage(string assetPath, LoadResource load)
    {
        if (FindByPath(assetPath) is UIPackage known)
        {
            return known;
        }
        var res = load(assetPath + "_fui", ".bytes", typeof(byte[]), out _);
        return Add(ReadPackage(assetPath, res, load));
    }

    /// <summary>
    /// Reads a package description (the bytes or text a load function gives for "_fui.bytes")
    /// into a package that is not added yet; pure, so a worker may do it. Atlas pages will come
    /// from <paramref name="load"/>. A description that is missing or not a package throws.
    /// </summary>
    public static UIPackage ReadPackage(string assetPath, object? description, LoadResource load)
    {
        var text = description switch
        {
            byte[] b => Encoding.UTF8.GetString(b),
            string s => s,
            _ => throw new InvalidOperationException($"UI package '{assetPath}': its description could not be loaded"),
        };
        XDocument doc;
        try
        {
            doc = XDocument.Parse(text.TrimStart('\uFEFF'));
        }
        catch (XmlException e)
        {
            throw new InvalidOperationException($"UI package '{assetPath}': {e.Message}", e);
        }
        var root = doc.Root ?? throw new InvalidOperationException($"UI package '{assetPath}' is empty");
        var name = (string?)root.Attribute("name") ?? Path.GetFileName(assetPath);
        var pkg = new UIPackage(name, assetPath, load);
        pkg.Read(root);
        return pkg;
    }

    /// <summary>Adds a package read by <see cref="ReadPackage"/>; when one of its path is in already, that one is kept and returned.</summary>
    public static UIPackage AddPackage(UIPackage package) => FindByPath(package.assetPath) ?? Add(package);

    private static UIPackage? FindByPath(string assetPath)
    {
        foreach (var p in s_packages.Values)
        {
            if (p.assetPath == assetPath)
            {
                return p;
            }
        }
        return null;
    }

    private static UIPackage Add(UIPackage package)
    {
        s_packages[package.name] = package;
        return package;
    }

    /// <summary>Adds a package from its description text (tests, tools); atlas pages come from <paramref name="load"/> when given.</summary>
    public static UIPackage AddPackageFromXML(string xml, LoadResource? load = null)
    {
        var root = XDocument.Parse(xml).Root ?? throw new InvalidOperationException("an empty UI package");
        var name = (string?)root.Attribute("name") ?? throw new InvalidOperationException("a UI package without a name");
        var pkg = new UIPackage(name, name, load ?? NoResources);
        pkg.Read(root);
        s_packages[name] = pkg;
        return pkg;
    }

    public static UIPackage? GetByName(string name) => s_packages.TryGetValue(name, out var p) ? p : null;

    public static void RemovePackage(string name) => s_packages.Remove(name);

    public static void RemoveAllPackages() => s_packages.Clear();

    public static string GetItemURL(string pkg, string item) => URL_PREFIX + pkg + "/" + item;

    public static PackageItem? GetItemByURL(string url)
    {
        if (!url.StartsWith(URL_PREFIX, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = url.AsSpan(URL_PREFIX.Length);
        int slash = rest.IndexOf('/');
        if (slash <= 0)
        {
            return null;
        }
        var pkg = GetByName(rest[..slash].ToString());
        return pkg?.GetItem(rest[(slash + 1)..].ToString());
    }

    public PackageItem? GetItem(string itemName) => _items.TryGetValue(itemName, out var i) ? i : null;

    /// <summary>The image at a url, its atlas page loaded; null when there is no such image.</summary>
    public static UiSprite? GetSpriteByURL(string url)
    {
        var item = GetItemByURL(url);
        if (item?.sprite is not UiSprite s)
        {
            return null;
        }
        item.owner.EnsureAtlas(s);
        return s;
    }

    /// <summary>Creates a component of a package by name; null when the package or the component is not there.</summary>
    public static GObject? CreateObject(string pkg, string resName)
    {
        var item = GetByName(pkg)?.GetItem(resName);
        return item is null ? null : UiBuilder.Create(item);
    }

    public static GObject? CreateObjectFromURL(string url)
    {
        var item = GetItemByURL(url);
        return item is null ? null : UiBuilder.Create(item);
    }

    internal void EnsureAtlas(UiSprite s)
    {
        if (s.texture is not null)
        {
            return;
        }
        while (_atlases.Count <= s.atlas)
        {
            _atlases.Add(null);
        }
        if (_atlases[s.atlas] is null)
        {
            var res = _load(assetPath + "_atlas" + s.atlas, ".png", typeof(byte[]), out _);
            _atlases[s.atlas] = res is null ? null : textureFactory(res);
        }
        s.texture = _atlases[s.atlas];
    }

    private void Read(XElement root)
    {
        foreach (var e in root.Elements())
        {
            var itemName = (string?)e.Attribute("name") ?? "";
            switch (e.Name.LocalName)
            {
                case "image":
                {
                    var item = new PackageItem(this, itemName, PackageItemType.Image);
                    var region = UiAttr.Rect(e, "region") ?? new Rect(0, 0, 0, 0);
                    var size = UiAttr.Vector(e, "size") ?? new System.Numerics.Vector2(region.width, region.height);
                    item.sprite = new UiSprite(name, itemName, UiAttr.Int(e, "atlas", 0), region, size.X, size.Y, UiAttr.Rect(e, "scale9"), UiAttr.Bool(e, "tile", false));
                    _items[itemName] = item;
                    break;
                }
                case "component":
                    _items[itemName] = new PackageItem(this, itemName, PackageItemType.Component)
                    {
                        document = e,
                        extension = (string?)e.Attribute("extension") ?? "",
                    };
                    break;
            }
        }
    }

    private static object? NoResources(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        destroyMethod = DestroyMethod.None;
        return null;
    }
}
