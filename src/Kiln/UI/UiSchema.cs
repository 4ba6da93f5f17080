/*
 * Walks a component document's XML tree from the root down and throws at the first thing it cannot
 * accept; nothing is built or returned. Validate reads the root's children in document order,
 * collecting controllers with their pages and the names of displayed children, and hands both to
 * Child, which passes the controllers on to Gear. Transitions wait for a second walk, when the
 * child names are complete. An element's attribute names are checked before its values are read.
 * Many reads drop their result, because they are made for the error a bad value raises. The
 * collected names live for one call, and the static tables are only read.
 */
using System.Xml.Linq;

namespace Kiln.UI;

/// <summary>
/// The elements and attributes a component document may hold, and the check the content builder
/// runs on every document: unknown elements or attributes, bad numbers, colours and names,
/// duplicate sibling names, references to images or components that do not exist, gears and
/// transitions naming controllers, pages or children that are not there. The first mistake
/// throws a <see cref="UiPackageException"/> with its line.
/// </summary>
public static class UiSchema
{
    /// <summary>
    /// Child merges these into the set of each element kind, so a name listed here is accepted on
    /// every displayed object. The root does not get them.
    /// </summary>
    private static readonly string[] s_common = { "name", "x", "y", "width", "height", "scale", "pivot", "rotation", "alpha", "visible", "touchable", "grayed" };
    /// <summary>
    /// Shared by text and input. It has to stay above s_elements: static initializers run in
    /// textual order, so below it this array would still be null when the table is built, and the
    /// type would fail to initialize.
    /// </summary>
    private static readonly string[] s_textAttrs = { "text", "tid", "font", "fontSize", "color", "align", "valign", "autoSize", "singleLine", "outline", "outlineColor", "shadow", "shadowColor", "lineSpacing", "letterSpacing" };

    /// <summary>
    /// The keys double as the list of element kinds allowed in a displayList. A new kind needs an
    /// entry here and, for its values to be checked, a case in the switch in Child.
    /// </summary>
    private static readonly Dictionary<string, HashSet<string>> s_elements = new()
    {
        ["graph"] = Set("shape", "color", "radius", "lineSize", "lineColor"),
        ["image"] = Set("src", "color", "fillMethod", "fillAmount", "fillOrigin", "fillClockwise"),
        ["text"] = Set(s_textAttrs),
        ["input"] = Set(s_textAttrs.Concat(new[] { "prompt", "promptTid", "maxLength", "password" }).ToArray()),
        ["loader"] = Set("url", "fill", "align", "valign", "color", "autoSize"),
        ["list"] = Set("item", "layout", "lineGap", "columnGap", "columnCount", "lineCount", "selectionMode"),
        ["component"] = Set("src", "title", "tid", "icon", "selected", "mode", "value", "min", "max", "controller", "page", "opaque"),
    };

    /// <summary>
    /// For each gear, the attributes its value elements may carry besides page. gearDisplay is left
    /// out because it names its pages in one attribute, so Gear tests for it separately.
    /// </summary>
    private static readonly Dictionary<string, string[]> s_gearValues = new()
    {
        ["gearXY"] = new[] { "xy" },
        ["gearSize"] = new[] { "size", "scale" },
        ["gearLook"] = new[] { "alpha", "rotation", "grayed", "touchable" },
        ["gearColor"] = new[] { "color" },
        ["gearText"] = new[] { "text", "tid" },
        ["gearIcon"] = new[] { "icon" },
    };

    /// <summary>
    /// The root has its own list instead of the common one, so x or alpha on the root is rejected
    /// as unknown.
    /// </summary>
    private static readonly HashSet<string> s_rootAttrs = new() { "name", "width", "height", "extension", "opaque", "clipping", "mode", "title", "icon" };

    /// <summary>The component kinds a document may declare.</summary>
    public static readonly IReadOnlyList<string> Extensions = new[] { "", "Button", "ProgressBar", "Slider" };

    /// <summary>
    /// Checks a component document. <paramref name="resolve"/> tells what a url names (an image,
    /// a component, or null for nothing); names without "ui://" are looked up in <paramref name="package"/>.
    /// </summary>
    public static void Validate(XElement root, string package, Func<string, PackageItemType?> resolve)
    {
        if (root.Name.LocalName != "component")
        {
            throw UiAttr.Error(root, $"the document must be a <component>, not <{root.Name.LocalName}>");
        }
        Attributes(root, s_rootAttrs);
        // The defaults passed to these reads have no effect on the outcome, since the returned
        // numbers are not used.
        UiAttr.Float(root, "width", 0);
        UiAttr.Float(root, "height", 0);
        var ext = UiAttr.Str(root, "extension");
        // The match is case-sensitive: 'Button' passes and 'button' throws. The empty entry in
        // Extensions lets a plain component through, and the message leaves it out.
        if (!Extensions.Contains(ext))
        {
            throw UiAttr.Error(root, $"component extension '{ext}' is not one of Button, ProgressBar, Slider");
        }
        UiAttr.Bool(root, "opaque", false);
        UiAttr.Bool(root, "clipping", false);
        UiAttr.Enum(root, "mode", ButtonMode.Common);

        // Maps each controller name to its pages. It fills up as the loop below meets controllers,
        // so at a given moment it holds the ones declared so far.
        var controllers = new Dictionary<string, HashSet<string>>();
        var children = new HashSet<string>();
        foreach (var e in root.Elements())
        {
            switch (e.Name.LocalName)
            {
                case "controller":
                {
                    Attributes(e, Set("name", "pages", "selected"));
                    var cname = Required(e, "name");
                    // Pages are trimmed before they are compared: "up, down" gives 'up' and
                    // 'down', while "up,,down" fails on the empty piece and "up, up" on the
                    // duplicate.
                    var pages = Required(e, "pages").Split(',').Select(p => p.Trim()).ToList();
                    if (pages.Any(p => p.Length == 0) || pages.Distinct().Count() != pages.Count)
                    {
                        throw UiAttr.Error(e, $"controller '{cname}': page names must be unique and not empty");
                    }
                    if (!controllers.TryAdd(cname, pages.ToHashSet()))
                    {
                        throw UiAttr.Error(e, $"a second controller named '{cname}'");
                    }
                    // selected is a zero-based index into pages, not a page name. With "up,down"
                    // the count is 2, so 0 and 1 pass, and 2 throws with the range 0..1. A missing
                    // attribute counts as 0, which is valid because pages holds at least one name
                    // here.
                    int sel = UiAttr.Int(e, "selected", 0);
                    if (sel < 0 || sel >= pages.Count)
                    {
                        throw UiAttr.Error(e, $"controller '{cname}': selected {sel} is not a page (0..{pages.Count - 1})");
                    }
                    break;
                }
                // Children are checked against the controllers met so far, so a controller has to
                // come before the displayList whose gears or components name it; placed after it,
                // the lookup fails.
                case "displayList":
                    foreach (var child in e.Elements())
                    {
                        Child(child, package, resolve, controllers, children);
                    }
                    break;
                // Accepted here so that it does not fall into the unknown-element case; its
                // contents are checked after this loop.
                case "transition":
                    break;
                default:
                    throw UiAttr.Error(e, $"unknown element <{e.Name.LocalName}> in a component");
            }
        }
        // Runs after the loop above because items name children as targets. By now the set of
        // child names is complete, so a transition may stand before the displayList in the
        // document.
        var transitions = new HashSet<string>();
        foreach (var t in root.Elements("transition"))
        {
            Attributes(t, Set("name", "autoPlay", "times", "delay"));
            var tname = Required(t, "name");
            if (!transitions.Add(tname))
            {
                throw UiAttr.Error(t, $"a second transition named '{tname}'");
            }
            UiAttr.Bool(t, "autoPlay", false);
            UiAttr.Int(t, "times", 1);
            UiAttr.Float(t, "delay", 0);
            foreach (var item in t.Elements())
            {
                if (item.Name.LocalName != "item")
                {
                    throw UiAttr.Error(item, $"unknown element <{item.Name.LocalName}> in a transition");
                }
                Attributes(item, Set("target", "type", "time", "duration", "from", "to", "ease"));
                var target = UiAttr.Str(item, "target");
                // An empty target skips the lookup, so an item need not name a child.
                if (target.Length > 0 && !children.Contains(target))
                {
                    throw UiAttr.Error(item, $"transition '{tname}': no child '{target}'");
                }
                var type = UiAttr.Enum(item, "type", TransitionActionType.XY);
                // The read above falls back to XY when the attribute is missing, which would hide
                // the omission, so its presence is tested on its own. This comes before from and
                // to, which are read according to the type.
                if (item.Attribute("type") is null)
                {
                    throw UiAttr.Error(item, "a transition item needs a type");
                }
                UiAttr.Float(item, "time", 0);
                UiAttr.Float(item, "duration", 0);
                UiAttr.Enum(item, "ease", EaseType.Linear);
                // The values go through UiBuilder's own reader instead of a second parser here, so
                // a change to that reader also changes what this check accepts.
                UiBuilder.TransitionValue(item, "from", type);
                UiBuilder.TransitionValue(item, "to", type);
            }
        }
    }

    /// <summary>
    /// Checks one displayed object: its kind, attribute names, own name, common values, values of
    /// its kind and then its gears. It adds the name to siblings, which Validate later uses to look
    /// up transition targets.
    /// </summary>
    private static void Child(XElement e, string package, Func<string, PackageItemType?> resolve, Dictionary<string, HashSet<string>> controllers, HashSet<string> siblings)
    {
        var kind = e.Name.LocalName;
        if (!s_elements.TryGetValue(kind, out var own))
        {
            throw UiAttr.Error(e, $"unknown element <{kind}>");
        }
        // A copy, because UnionWith changes the set it is called on and own belongs to the shared
        // static table.
        var allowed = new HashSet<string>(own);
        allowed.UnionWith(s_common);
        Attributes(e, allowed);
        var name = Required(e, "name");
        // One set serves the whole document, so two children may not share a name even when they
        // sit in separate displayList elements.
        if (!siblings.Add(name))
        {
            throw UiAttr.Error(e, $"a second child named '{name}'");
        }
        foreach (var a in new[] { "x", "y", "width", "height", "rotation", "alpha" })
        {
            UiAttr.Float(e, a, 0);
        }
        UiAttr.Vector(e, "scale");
        UiAttr.Vector(e, "pivot");
        UiAttr.Bool(e, "visible", true);
        UiAttr.Bool(e, "touchable", true);
        UiAttr.Bool(e, "grayed", false);
        // Read for every kind without a test: on a kind whose set lacks color, such as list,
        // Attributes has already thrown if it was present.
        UiAttr.Colour(e, "color");
        switch (kind)
        {
            case "graph":
                UiAttr.Enum(e, "shape", GraphShape.Rect);
                UiAttr.Float(e, "radius", 0);
                UiAttr.Float(e, "lineSize", 0);
                UiAttr.Colour(e, "lineColor");
                break;
            case "image":
                Reference(e, "src", package, resolve, PackageItemType.Image, required: true);
                UiAttr.Enum(e, "fillMethod", FillMethod.None);
                UiAttr.Float(e, "fillAmount", 1);
                UiAttr.Int(e, "fillOrigin", 0);
                UiAttr.Bool(e, "fillClockwise", true);
                break;
            // Both kinds share these reads. maxLength and password are allowed on input alone, so
            // on a text they were rejected earlier and are absent here.
            case "text":
            case "input":
                UiAttr.Float(e, "fontSize", 32);
                UiAttr.Enum(e, "align", AlignType.Left);
                UiAttr.Enum(e, "valign", VertAlignType.Top);
                UiAttr.Enum(e, "autoSize", AutoSizeType.Both);
                UiAttr.Bool(e, "singleLine", false);
                UiAttr.Float(e, "outline", 0);
                UiAttr.Colour(e, "outlineColor");
                UiAttr.Vector(e, "shadow");
                UiAttr.Colour(e, "shadowColor");
                UiAttr.Float(e, "lineSpacing", 0);
                UiAttr.Float(e, "letterSpacing", 0);
                UiAttr.Int(e, "maxLength", 0);
                UiAttr.Bool(e, "password", false);
                break;
            case "loader":
                // Only a url with the package prefix is looked up; other text passes without a
                // lookup, even a bare item name. No item type is demanded, so whatever the url
                // resolves to is accepted.
                if (UiAttr.Str(e, "url").StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal))
                {
                    Reference(e, "url", package, resolve, null, required: false);
                }
                UiAttr.Enum(e, "fill", FillType.None);
                UiAttr.Enum(e, "align", AlignType.Left);
                UiAttr.Enum(e, "valign", VertAlignType.Top);
                UiAttr.Bool(e, "autoSize", false);
                break;
            case "list":
                Reference(e, "item", package, resolve, PackageItemType.Component, required: true);
                UiAttr.Enum(e, "layout", ListLayoutType.SingleColumn);
                UiAttr.Float(e, "lineGap", 0);
                UiAttr.Float(e, "columnGap", 0);
                UiAttr.Int(e, "columnCount", 0);
                UiAttr.Int(e, "lineCount", 0);
                UiAttr.Enum(e, "selectionMode", ListSelectionMode.Single);
                break;
            case "component":
                Reference(e, "src", package, resolve, PackageItemType.Component, required: true);
                UiAttr.Bool(e, "selected", false);
                UiAttr.Enum(e, "mode", ButtonMode.Common);
                UiAttr.Float(e, "value", 0);
                UiAttr.Float(e, "min", 0);
                UiAttr.Float(e, "max", 100);
                UiAttr.Bool(e, "opaque", false);
                // Naming a controller makes page compulsory, and the page has to be one of that
                // controller's. Without the attribute neither is looked up.
                if (e.Attribute("controller") is XAttribute c)
                {
                    if (!controllers.TryGetValue(c.Value, out var pages))
                    {
                        throw UiAttr.Error(c, $"no controller '{c.Value}' in this component");
                    }
                    var page = Required(e, "page");
                    if (!pages.Contains(page))
                    {
                        throw UiAttr.Error(e, $"controller '{c.Value}' has no page '{page}'");
                    }
                }
                // Same rule as a loader's url: an icon without the package prefix is not looked
                // up.
                if (UiAttr.Str(e, "icon").StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal))
                {
                    Reference(e, "icon", package, resolve, null, required: false);
                }
                break;
        }
        // Every nested element is taken for a gear, so anything else inside an object is reported
        // by Gear as unknown.
        foreach (var gear in e.Elements())
        {
            Gear(gear, controllers);
        }
    }

    /// <summary>
    /// Checks one gear against the controllers collected by Validate. gearDisplay lists pages in an
    /// attribute, while the other kinds hold value elements, one page each.
    /// </summary>
    private static void Gear(XElement g, Dictionary<string, HashSet<string>> controllers)
    {
        var kind = g.Name.LocalName;
        if (kind != "gearDisplay" && !s_gearValues.ContainsKey(kind))
        {
            throw UiAttr.Error(g, $"unknown element <{kind}> (a child of an object must be a gear)");
        }
        Attributes(g, kind == "gearDisplay" ? Set("controller", "pages") : Set("controller", "tween", "ease", "duration", "delay"));
        var cname = Required(g, "controller");
        if (!controllers.TryGetValue(cname, out var pages))
        {
            throw UiAttr.Error(g, $"{kind}: no controller '{cname}' in this component");
        }
        if (kind == "gearDisplay")
        {
            // Pieces are trimmed as in the controller's own list, so "up, down" matches 'up' and
            // 'down'. A trailing comma as in "up," leaves an empty piece, which fails because a
            // controller cannot have an empty page name.
            foreach (var p in Required(g, "pages").Split(','))
            {
                if (!pages.Contains(p.Trim()))
                {
                    throw UiAttr.Error(g, $"gearDisplay: controller '{cname}' has no page '{p.Trim()}'");
                }
            }
            // Leaves before the value loop, whose lookup in s_gearValues has no entry for
            // gearDisplay.
            return;
        }
        UiAttr.Bool(g, "tween", false);
        UiAttr.Enum(g, "ease", EaseType.QuadOut);
        UiAttr.Float(g, "duration", 0f);
        UiAttr.Float(g, "delay", 0f);
        foreach (var v in g.Elements())
        {
            if (v.Name.LocalName != "value")
            {
                throw UiAttr.Error(v, $"unknown element <{v.Name.LocalName}> in {kind}");
            }
            // The allowed names depend on the gear: under gearSize a value may hold page, size and
            // scale, while color there is unknown.
            Attributes(v, Set(new[] { "page" }.Concat(s_gearValues[kind]).ToArray()));
            var page = Required(v, "page");
            // Compared as written, without the trimming gearDisplay does, so a page with a leading
            // space does not match.
            if (!pages.Contains(page))
            {
                throw UiAttr.Error(v, $"{kind}: controller '{cname}' has no page '{page}'");
            }
            UiBuilder.ReadGearValue(kind, v);
        }
    }

    /// <summary>
    /// Checks that an attribute names an existing item. A missing and an empty attribute are
    /// treated alike: an error when required, otherwise accepted. A null want accepts an item of
    /// whatever type resolve reports.
    /// </summary>
    private static void Reference(XElement e, string attr, string package, Func<string, PackageItemType?> resolve, PackageItemType? want, bool required)
    {
        var value = e.Attribute(attr)?.Value;
        if (string.IsNullOrEmpty(value))
        {
            if (required)
            {
                throw UiAttr.Error(e, $"<{e.Name.LocalName}> needs {attr}");
            }
            return;
        }
        // resolve works on urls, so a bare name is first turned into one within the document's
        // package. The messages below quote the value as it was written.
        var url = UiBuilder.ToURL(value, package);
        var found = resolve(url);
        if (found is null)
        {
            throw UiAttr.Error(e, $"{e.Name.LocalName} '{UiAttr.Str(e, "name")}': {attr} '{value}' names nothing (no such {(want == PackageItemType.Component ? "component" : want == PackageItemType.Image ? "image" : "item")})");
        }
        // Reached only when the item exists, so a wrong type gets a different message from a
        // missing item: an image src naming a component 'is not an image'.
        if (want is not null && found != want)
        {
            throw UiAttr.Error(e, $"{e.Name.LocalName} '{UiAttr.Str(e, "name")}': {attr} '{value}' is not {(want == PackageItemType.Image ? "an image" : "a component")}");
        }
    }

    /// <summary>
    /// Returns the value untrimmed. Blank text counts as missing, but spaces around a name are kept
    /// and take part in later comparisons.
    /// </summary>
    private static string Required(XElement e, string attr)
    {
        var v = e.Attribute(attr)?.Value;
        if (string.IsNullOrWhiteSpace(v))
        {
            throw UiAttr.Error(e, $"<{e.Name.LocalName}> needs {attr}");
        }
        return v;
    }

    /// <summary>
    /// Call this before reading values: later reads rely on it to have rejected attributes that do
    /// not belong to the element.
    /// </summary>
    private static void Attributes(XElement e, HashSet<string> allowed)
    {
        foreach (var a in e.Attributes())
        {
            // LINQ to XML lists xmlns declarations among the attributes, so they are let through
            // here instead of being reported as unknown.
            if (!a.IsNamespaceDeclaration && !allowed.Contains(a.Name.LocalName))
            {
                throw UiAttr.Error(a, $"unknown attribute '{a.Name.LocalName}' on <{e.Name.LocalName}>");
            }
        }
    }

    /// <summary>
    /// Uses the default string comparer, so attribute names are case-sensitive: 'fontSize' is known
    /// and 'fontsize' is not.
    /// </summary>
    private static HashSet<string> Set(params string[] names) => new(names);
}
