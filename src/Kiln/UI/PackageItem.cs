using System.Xml.Linq;

namespace Kiln.UI;

public enum PackageItemType
{
    Image, Component,
}

/// <summary>One item of a package: an image (a sprite of an atlas) or a component document.</summary>
public sealed class PackageItem
{
    internal PackageItem(UIPackage owner, string name, PackageItemType type)
    {
        this.owner = owner;
        this.name = name;
        this.type = type;
    }

    public UIPackage owner { get; }

    public string name { get; }

    public PackageItemType type { get; }

    /// <summary>"ui://Pkg/name".</summary>
    public string url => UIPackage.URL_PREFIX + owner.name + "/" + name;

    /// <summary>The image, for image items.</summary>
    public UiSprite? sprite { get; internal set; }

    /// <summary>The component document, for component items.</summary>
    internal XElement? document { get; set; }

    /// <summary>The component's kind ("Button", "ProgressBar", "Slider", "Label" or empty).</summary>
    public string extension { get; internal set; } = "";
}
