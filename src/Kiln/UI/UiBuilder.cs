/*
 * Builds a tree of toolkit objects from a package item. Create is the entry: an image item becomes
 * a GImage, and any other item a component filled from its XML document. It works in a fixed order
 * of controllers, children, gears, transitions, button and bar settings, then automatic playback,
 * because later steps look up or act on what earlier ones made. Child makes the object for one
 * display element and hands the attributes shared by the element kinds to Common, while nested
 * components come from UIPackage by url. No state is kept between calls, and malformed values
 * surface as UiPackageException.
 */
using System.Numerics;
using System.Xml.Linq;
using Kiln.Core;

namespace Kiln.UI;

/// <summary>Builds toolkit objects from the component documents of a package.</summary>
internal static class UiBuilder
{
    /// <summary>A url for a reference: kept when it is one, else an item of the same package.</summary>
    public static string ToURL(string value, string package)
        => value.StartsWith(UIPackage.URL_PREFIX, StringComparison.Ordinal) ? value : UIPackage.GetItemURL(package, value);

    /// <summary>
    /// Returns a finished object with its name and url taken from the item. When the object is
    /// placed inside another component, Child then overrides name, size and other settings with
    /// those of the placing element.
    /// </summary>
    public static GObject Create(PackageItem item)
    {
        if (item.type == PackageItemType.Image)
        {
            var img = new GImage { name = item.name, resourceURL = item.url };
            img.url = item.url;
            // The sprite is read after the url is assigned. Without a sprite the image keeps the
            // size it was constructed with.
            if (img.sprite is UiSprite s)
            {
                img.SetSize(s.width, s.height);
            }
            return img;
        }
        // An item that is not an image must already carry its document, since all the steps below
        // read from it.
        var doc = item.document!;
        // The extension picks the class by exact name; any other value, or none, gives a plain
        // component. The type tests further down rely on this choice.
        GComponent com = item.extension switch
        {
            "Button" => new GButton(),
            "ProgressBar" => new GProgressBar(),
            "Slider" => new GSlider(),
            _ => new GComponent(),
        };
        com.name = item.name;
        com.resourceURL = item.url;
        com.SetSize(UiAttr.Float(doc, "width", 0), UiAttr.Float(doc, "height", 0));
        // The fallback is the object's current value, so each class keeps its own default when the
        // attribute is absent.
        com.opaque = UiAttr.Bool(doc, "opaque", com.opaque);
        com.clipping = UiAttr.Bool(doc, "clipping", false);
        foreach (var c in doc.Elements("controller"))
        {
            // Page names are trimmed, so "up, down" gives the pages "up" and "down". A missing
            // pages attribute gives one page with an empty name, because splitting an empty string
            // yields one empty part.
            var controller = new Controller(UiAttr.Str(c, "name"), UiAttr.Str(c, "pages").Split(',').Select(p => p.Trim()).ToArray());
            com.AddController(controller);
            // The starting page is chosen before any child exists, because Child compares
            // selectedPage with a button's page to decide whether that button starts selected.
            controller.SetSelectedIndex(UiAttr.Int(c, "selected", 0));
        }
        // Gears are set aside until the whole display list is built. Gear then works on children
        // that have their attributes from Common and are already added to the component.
        var gears = new List<(GObject, XElement)>();
        foreach (var list in doc.Elements("displayList"))
        {
            foreach (var e in list.Elements())
            {
                var child = Child(e, item.owner.name, com);
                com.AddChild(child);
                // Each nested element of a display element is taken for a gear, whatever its name;
                // Gear throws on a name it does not know.
                foreach (var g in e.Elements())
                {
                    gears.Add((child, g));
                }
            }
        }
        foreach (var (child, g) in gears)
        {
            Gear(child, g, com);
        }
        // Has to follow the children and gears; called earlier, it would run on a half-built
        // component.
        com.RecordLayout();
        foreach (var t in doc.Elements("transition"))
        {
            com.AddTransition(Transition(t));
        }
        if (com is GButton button)
        {
            button.mode = UiAttr.Enum(doc, "mode", ButtonMode.Common);
            if (doc.Attribute("title") is not null)
            {
                button.title = UiAttr.Str(doc, "title");
            }
        }
        (com as GProgressBar)?.Update();
        (com as GSlider)?.Update();
        // Playback starts last, when the children, the gears and the button or bar settings are in
        // place for the transitions to act on.
        foreach (var t in com.transitions)
        {
            if (t.autoPlay)
            {
                t.Play(t.autoPlayTimes, t.autoPlayDelay, null);
            }
        }
        return com;
    }

    /// <summary>
    /// Makes the object for one display element. The owner is the component under construction and
    /// serves only to find a button's controller; Create does the adding. An unknown element name
    /// throws with its line.
    /// </summary>
    private static GObject Child(XElement e, string package, GComponent owner)
    {
        GObject o;
        switch (e.Name.LocalName)
        {
            case "graph":
            {
                var g = new GGraph
                {
                    shape = UiAttr.Enum(e, "shape", GraphShape.Rect),
                    cornerRadius = UiAttr.Float(e, "radius", 0),
                    lineSize = UiAttr.Float(e, "lineSize", 0),
                    lineColor = UiAttr.Colour(e, "lineColor") ?? Color.black,
                };
                g.color = UiAttr.Colour(e, "color") ?? Color.white;
                o = g;
                break;
            }
            case "image":
            {
                var img = new GImage
                {
                    fillMethod = UiAttr.Enum(e, "fillMethod", FillMethod.None),
                    fillOrigin = UiAttr.Int(e, "fillOrigin", 0),
                    fillClockwise = UiAttr.Bool(e, "fillClockwise", true),
                };
                img.url = ToURL(UiAttr.Str(e, "src"), package);
                img.color = UiAttr.Colour(e, "color") ?? Color.white;
                img.fillAmount = UiAttr.Float(e, "fillAmount", 1);
                // The sprite's size becomes the default that Common reads back for a missing
                // dimension. A 64 by 32 sprite placed with only width="100" ends up 100 by 32.
                if (img.sprite is UiSprite s)
                {
                    img.SetSize(s.width, s.height);
                }
                o = img;
                break;
            }
            case "text":
                o = Text(new GTextField(), e);
                break;
            case "input":
            {
                var input = new GTextInput
                {
                    maxLength = UiAttr.Int(e, "maxLength", 0),
                    displayAsPassword = UiAttr.Bool(e, "password", false),
                };
                // Text fills in the object it is given and returns that same one, so the result
                // can be dropped here.
                Text(input, e);
                var promptTid = UiAttr.Str(e, "promptTid");
                var prompt = UiAttr.Str(e, "prompt");
                input.promptText = promptTid.Length > 0 ? UIStrings.Get(promptTid, prompt) : prompt;
                o = input;
                break;
            }
            case "loader":
            {
                var l = new GLoader
                {
                    fill = UiAttr.Enum(e, "fill", FillType.None),
                    align = UiAttr.Enum(e, "align", AlignType.Left),
                    verticalAlign = UiAttr.Enum(e, "valign", VertAlignType.Top),
                    autoSize = UiAttr.Bool(e, "autoSize", false),
                };
                l.color = UiAttr.Colour(e, "color") ?? Color.white;
                // A loader gets its shared attributes before its url, so its size is already set
                // when the url is assigned. It therefore returns directly instead of reaching the
                // Common call below the switch.
                Common(l, e);
                var url = UiAttr.Str(e, "url");
                // An empty url and an "Assets/" path are passed on as written; anything else
                // becomes a package url through ToURL.
                l.url = url.Length == 0 || url.StartsWith("Assets/", StringComparison.Ordinal) ? url : ToURL(url, package);
                return l;
            }
            case "list":
            {
                var list = new GList
                {
                    defaultItem = ToURL(UiAttr.Str(e, "item"), package),
                    selectionMode = UiAttr.Enum(e, "selectionMode", ListSelectionMode.Single),
                };
                list.layout = UiAttr.Enum(e, "layout", ListLayoutType.SingleColumn);
                list.lineGap = UiAttr.Float(e, "lineGap", 0);
                list.columnGap = UiAttr.Float(e, "columnGap", 0);
                list.columnCount = UiAttr.Int(e, "columnCount", 0);
                list.lineCount = UiAttr.Int(e, "lineCount", 0);
                o = list;
                break;
            }
            case "component":
            {
                var url = ToURL(UiAttr.Str(e, "src"), package);
                // The nested component arrives fully built, with the size and settings of its own
                // document. The code below changes it for this placement.
                o = UIPackage.CreateObjectFromURL(url) ?? throw new UiPackageException(UiAttr.Line(e), $"no component '{url}'");
                // Tested for presence first, so that a missing attribute leaves the component's
                // own opaque setting alone instead of forcing false.
                if (o is GComponent c && e.Attribute("opaque") is not null)
                {
                    c.opaque = UiAttr.Bool(e, "opaque", false);
                }
                var tid = UiAttr.Str(e, "tid");
                // Null means that neither title nor tid was given, and the component keeps its own
                // title. An explicit title="" is not null and does clear it. With a tid, the title
                // attribute is only the fallback for an id without a string.
                var title = e.Attribute("title") is null && tid.Length == 0 ? null : tid.Length > 0 ? UIStrings.Get(tid, UiAttr.Str(e, "title")) : UiAttr.Str(e, "title");
                if (o is GButton b)
                {
                    b.mode = UiAttr.Enum(e, "mode", b.mode);
                    if (title is not null)
                    {
                        b.title = title;
                    }
                    if (e.Attribute("controller") is not null)
                    {
                        b.relatedController = owner.GetController(UiAttr.Str(e, "controller"));
                        b.relatedPageId = UiAttr.Str(e, "page");
                    }
                    // For a check or radio style button tied to a controller, the controller's
                    // page decides and the selected attribute is ignored. With page="b" the button
                    // starts selected only if the controller stands on "b". In Common mode, or
                    // with no controller found, the attribute decides.
                    b.selected = b.relatedController is not null && b.mode != ButtonMode.Common
                        ? b.relatedController.selectedPage == b.relatedPageId
                        : UiAttr.Bool(e, "selected", false);
                }
                else if (title is not null && o is GComponent plain && plain.GetChild("title") is GObject titleChild)
                {
                    // A component that is not a button shows the title through its child named
                    // "title"; if it has no such child, the text is not used.
                    titleChild.text = title;
                }
                if (e.Attribute("icon") is XAttribute icon)
                {
                    var iconUrl = icon.Value.StartsWith("Assets/", StringComparison.Ordinal) ? icon.Value : ToURL(icon.Value, package);
                    if (o is GButton)
                    {
                        o.icon = iconUrl;
                    }
                    else if (o is GComponent plainIcon && plainIcon.GetChild("icon") is GObject iconChild)
                    {
                        iconChild.icon = iconUrl;
                    }
                }
                if (o is GProgressBar p)
                {
                    // All three are written at each placement, so a bar without these attributes
                    // gets the range 0 to 100 and the value 0, whatever it held before.
                    p.min = UiAttr.Float(e, "min", 0);
                    p.max = UiAttr.Float(e, "max", 100);
                    p.value = UiAttr.Float(e, "value", 0);
                }
                if (o is GSlider s)
                {
                    s.min = UiAttr.Float(e, "min", 0);
                    s.max = UiAttr.Float(e, "max", 100);
                    s.value = UiAttr.Float(e, "value", 0);
                }
                break;
            }
            default:
                throw new UiPackageException(UiAttr.Line(e), $"unknown element <{e.Name.LocalName}>");
        }
        Common(o, e);
        return o;
    }

    /// <summary>
    /// Shared by text and input elements: the caller creates the field, so a GTextInput gets the
    /// same format handling. Missing singleLine and autoSize keep that field's own defaults.
    /// </summary>
    private static GTextField Text(GTextField t, XElement e)
    {
        t.textFormat = new TextFormat
        {
            font = UiAttr.Str(e, "font"),
            size = UiAttr.Float(e, "fontSize", 32),
            color = UiAttr.Colour(e, "color") ?? Color.black,
            align = UiAttr.Enum(e, "align", AlignType.Left),
            verticalAlign = UiAttr.Enum(e, "valign", VertAlignType.Top),
            lineSpacing = UiAttr.Float(e, "lineSpacing", 3),
            letterSpacing = UiAttr.Float(e, "letterSpacing", 0),
            outline = UiAttr.Float(e, "outline", 0),
            outlineColor = UiAttr.Colour(e, "outlineColor") ?? Color.black,
            shadowOffset = UiAttr.Vector(e, "shadow") ?? Vector2.Zero,
            shadowColor = UiAttr.Colour(e, "shadowColor") ?? new Color(0, 0, 0, 0.35f),
        };
        t.singleLine = UiAttr.Bool(e, "singleLine", t.singleLine);
        t.autoSize = UiAttr.Enum(e, "autoSize", t.autoSize);
        var tid = UiAttr.Str(e, "tid");
        t.translationId = tid;
        var text = UiAttr.Str(e, "text");
        // A translated string wins over the written text, which remains as the fallback. The
        // lookup happens once, here, so strings must be loaded before the object is created.
        t.text = tid.Length > 0 ? UIStrings.Get(tid, text) : text;
        return t;
    }

    /// <summary>
    /// Applies the attributes shared by display elements. Pivot and scale are touched only when
    /// given, and touchable keeps its current value, but rotation, alpha, visible and grayed are
    /// reset to their defaults when absent.
    /// </summary>
    private static void Common(GObject o, XElement e)
    {
        // Replaces the item name that Create gave a nested component; without a name attribute the
        // name becomes empty.
        o.name = UiAttr.Str(e, "name");
        // A missing dimension keeps the current one, which is how sprite sizes and the sizes of
        // nested components survive placement.
        var w = e.Attribute("width") is null ? o.width : UiAttr.Float(e, "width", 0);
        var h = e.Attribute("height") is null ? o.height : UiAttr.Float(e, "height", 0);
        o.SetSize(w, h);
        o.SetXY(UiAttr.Float(e, "x", 0), UiAttr.Float(e, "y", 0));
        if (UiAttr.Vector(e, "pivot") is Vector2 pivot)
        {
            o.SetPivot(pivot.X, pivot.Y);
        }
        if (UiAttr.Vector(e, "scale") is Vector2 scale)
        {
            o.SetScale(scale.X, scale.Y);
        }
        o.rotation = UiAttr.Float(e, "rotation", 0);
        o.alpha = UiAttr.Float(e, "alpha", 1);
        o.visible = UiAttr.Bool(e, "visible", true);
        o.touchable = UiAttr.Bool(e, "touchable", o.touchable);
        o.grayed = UiAttr.Bool(e, "grayed", false);
    }

    /// <summary>
    /// Ties one object to a controller of its owner. The controller must exist by now, which is why
    /// Create adds the controllers first.
    /// </summary>
    private static void Gear(GObject o, XElement g, GComponent owner)
    {
        var controller = owner.GetController(UiAttr.Str(g, "controller"))
            ?? throw new UiPackageException(UiAttr.Line(g), $"no controller '{UiAttr.Str(g, "controller")}'");
        var kind = g.Name.LocalName;
        // The display gear holds a list of pages instead of a value for each page, so it is
        // finished here and ignores the tween attributes.
        if (kind == "gearDisplay")
        {
            var d = o.GetGearDisplay();
            d.SetPages(UiAttr.Str(g, "pages").Split(',').Select(p => p.Trim()));
            d.controller = controller;
            return;
        }
        GearBase gear = kind switch
        {
            "gearXY" => o.gearXY,
            "gearSize" => o.gearSize,
            "gearLook" => o.gearLook,
            "gearColor" => o.gearColor,
            "gearText" => o.gearText,
            "gearIcon" => o.gearIcon,
            _ => throw new UiPackageException(UiAttr.Line(g), $"unknown gear <{kind}>"),
        };
        gear.tween = UiAttr.Bool(g, "tween", false);
        gear.ease = UiAttr.Enum(g, "ease", EaseType.QuadOut);
        // Negative times are raised to 0.
        gear.duration = Math.Max(0f, UiAttr.Float(g, "duration", 0.3f));
        gear.delay = Math.Max(0f, UiAttr.Float(g, "delay", 0f));
        gear.controller = controller;
        foreach (var v in g.Elements("value"))
        {
            var page = UiAttr.Str(v, "page");
            // ReadGearValue returns a boxed value, and each cast must name exactly the type it
            // boxed for that kind. A new gear therefore needs a matching case here, in the switch
            // on kind above and in ReadGearValue.
            switch (gear)
            {
                case GearXY xy: xy.SetValue(page, (Vector2)ReadGearValue(kind, v, o)); break;
                case GearSize size: size.SetValue(page, (Vector4)ReadGearValue(kind, v, o)); break;
                case GearLook look: look.SetValue(page, (GearLookValue)ReadGearValue(kind, v, o)); break;
                case GearColor color: color.SetValue(page, (Color)ReadGearValue(kind, v, o)); break;
                case GearText text: text.SetValue(page, (string)ReadGearValue(kind, v, o)); break;
                case GearIcon icon: icon.SetValue(page, (string)ReadGearValue(kind, v, o)); break;
            }
        }
    }

    /// <summary>Reads the value of one page of a gear (also used by the check, with no object).</summary>
    public static object ReadGearValue(string kind, XElement v, GObject? o = null)
    {
        switch (kind)
        {
            case "gearXY":
                return UiAttr.Vector(v, "xy") ?? throw UiAttr.Error(v, "gearXY value needs xy");
            case "gearSize":
            {
                // A missing part is taken from the object as it stands at this moment, or is 0 for
                // size and 1 for scale when there is no object. On an unscaled object,
                // size="100,40" alone gives (100, 40, 1, 1).
                var size = UiAttr.Vector(v, "size") ?? new Vector2(o?.width ?? 0, o?.height ?? 0);
                var scale = UiAttr.Vector(v, "scale") ?? new Vector2(o?.scaleX ?? 1, o?.scaleY ?? 1);
                return new Vector4(size.X, size.Y, scale.X, scale.Y);
            }
            case "gearLook":
                return new GearLookValue(UiAttr.Float(v, "alpha", o?.alpha ?? 1), UiAttr.Float(v, "rotation", o?.rotation ?? 0),
                    UiAttr.Bool(v, "grayed", o?.grayed ?? false), UiAttr.Bool(v, "touchable", o?.touchable ?? true));
            case "gearColor":
                return UiAttr.Colour(v, "color") ?? throw UiAttr.Error(v, "gearColor value needs color");
            case "gearText":
            {
                var tid = UiAttr.Str(v, "tid");
                var text = UiAttr.Str(v, "text");
                return tid.Length > 0 ? UIStrings.Get(tid, text) : text;
            }
            default:
                // Any other kind is read as an icon. Gear has already refused unknown kinds, but a
                // direct caller gets no such check.
                return UiAttr.Str(v, "icon");
        }
    }

    /// <summary>
    /// Items are added in document order. An item without a type counts as XY, so it needs a from
    /// attribute holding two numbers.
    /// </summary>
    private static Transition Transition(XElement t)
    {
        var tr = new Transition(UiAttr.Str(t, "name"))
        {
            autoPlay = UiAttr.Bool(t, "autoPlay", false),
            autoPlayTimes = UiAttr.Int(t, "times", 1),
            autoPlayDelay = UiAttr.Float(t, "delay", 0),
        };
        foreach (var i in t.Elements("item"))
        {
            var type = UiAttr.Enum(i, "type", TransitionActionType.XY);
            tr.AddItem(new TransitionItem(UiAttr.Str(i, "target"), type, UiAttr.Float(i, "time", 0), UiAttr.Float(i, "duration", 0),
                TransitionValue(i, "from", type), TransitionValue(i, "to", type), UiAttr.Enum(i, "ease", EaseType.Linear)));
        }
        return tr;
    }

    /// <summary>A transition item's start or end value, packed as its type wants.</summary>
    public static Vector4 TransitionValue(XElement i, string attr, TransitionActionType type)
    {
        switch (type)
        {
            case TransitionActionType.XY:
            case TransitionActionType.Size:
            case TransitionActionType.Scale:
            {
                // A missing "to" takes the value of "from", so from="10,20" alone gives (10, 20,
                // 0, 0) at both ends. A missing "from" throws.
                var v = UiAttr.Vector(i, attr) ?? (attr == "to" ? UiAttr.Vector(i, "from") : null) ?? throw UiAttr.Error(i, $"transition item needs {attr}=\"x,y\"");
                return new Vector4(v.X, v.Y, 0, 0);
            }
            case TransitionActionType.Color:
            {
                var c = UiAttr.Colour(i, attr) ?? (attr == "to" ? UiAttr.Colour(i, "from") : null) ?? throw UiAttr.Error(i, $"transition item needs {attr}=\"#RRGGBB\"");
                return new Vector4(c.r, c.g, c.b, c.a);
            }
            case TransitionActionType.Visible:
                // Packs the flag as 1 or 0 in X; a missing attribute counts as true.
                return new Vector4(UiAttr.Bool(i, attr, true) ? 1 : 0, 0, 0, 0);
            default:
            {
                // The remaining types take one number, with the same step from "to" back to
                // "from". Presence is tested before reading because Float would turn a missing
                // attribute into 0 without an error.
                var name = i.Attribute(attr) is null && attr == "to" ? "from" : attr;
                if (i.Attribute(name) is null)
                {
                    throw UiAttr.Error(i, $"transition item needs {attr}");
                }
                return new Vector4(UiAttr.Float(i, name, 0), 0, 0, 0);
            }
        }
    }
}
