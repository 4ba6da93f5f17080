/*
 * Reads the package folders under UI and writes, for each, one description and its atlas pages to
 * the package writer. Build first reads all packages and indexes their items by URL, because a
 * component may refer to another package's items; only then does it validate the components,
 * collect their texts and text ids, and call Write. Write draws or decodes the images, has them
 * packed into pages and stores the result. Mistakes in the content surface as ContentException,
 * with the file and, where known, the line.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Kiln.Assets;
using Kiln.UI;
using SkiaSharp;

namespace Mewpan.Content.UI;

/// <summary>
/// Builds the UI packages of content/UI/&lt;Package&gt;/ (a package.xml naming the images, and one
/// component document per other .xml file) into "DefaultPackage": the description
/// "UI/&lt;Package&gt;_fui.bytes" and the atlas pages "UI/&lt;Package&gt;_atlas&lt;n&gt;.png". Every document
/// is checked first; a mistake stops the build with its file, line and reason.
/// </summary>
internal static class UiPackageBuilder
{
    /// <summary>
    /// With File set, the picture is decoded from the package folder and Art, the size and the
    /// colours go unused; with File null, UiArt draws it from them. Source and Line serve error
    /// messages only.
    /// </summary>
    private sealed record ImageSpec(string Name, string Art, string? File, int W, int H, SKColor Color, SKColor Color2, string? Scale9, bool Tile, string Source, int Line);

    private sealed class Pkg
    {
        public required string Name;
        public required string Folder;
        /// <summary>
        /// The order matters: Write matches images, bitmaps and atlas places by index.
        /// </summary>
        public List<ImageSpec> Images = new();
        public List<(string Name, XElement Root, string File)> Components = new();
    }

    /// <summary>The texts the packages show (for the font check), with the file each came from.</summary>
    public static List<(string Text, string File)> Build(string content, PackageWriter writer, out HashSet<string> tids)
    {
        var texts = new List<(string, string)>();
        tids = new HashSet<string>();
        var root = Path.Combine(content, "UI");
        var packages = new List<Pkg>();
        // Ordinal sorting makes the order of packages independent of the file system and the
        // machine's culture, here and for the files in Read.
        foreach (var folder in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (name == "Language")
            {
                continue;
            }
            packages.Add(Read(name, folder));
        }
        var items = new Dictionary<string, PackageItemType>();
        foreach (var p in packages)
        {
            foreach (var i in p.Images)
            {
                items[UIPackage.GetItemURL(p.Name, i.Name)] = PackageItemType.Image;
            }
            foreach (var c in p.Components)
            {
                // Image names are already unique within a package and component names come from
                // file names in one folder, so a failed add means an image and a component share a
                // name.
                if (!items.TryAdd(UIPackage.GetItemURL(p.Name, c.Name), PackageItemType.Component))
                {
                    throw new ContentException($"{c.File}: '{c.Name}' is both an image and a component of package {p.Name}");
                }
            }
        }
        // Null means that no package has an item at this URL; what follows from that is up to the
        // validator.
        PackageItemType? Resolve(string url) => items.TryGetValue(url, out var t) ? t : null;
        foreach (var p in packages)
        {
            foreach (var (_, doc, file) in p.Components)
            {
                try
                {
                    UiSchema.Validate(doc, p.Name, Resolve);
                }
                catch (UiPackageException e)
                {
                    throw new ContentException($"{file}: {e.Message}");
                }
                // Descendants leaves out the root element, so only attributes on nested elements
                // are collected. Missing and empty values are skipped. Texts may repeat, while ids
                // are kept once.
                foreach (var e in doc.Descendants())
                {
                    foreach (var a in new[] { "text", "title", "prompt" })
                    {
                        if ((string?)e.Attribute(a) is { Length: > 0 } t)
                        {
                            texts.Add((t, file));
                        }
                    }
                    foreach (var a in new[] { "tid", "promptTid" })
                    {
                        if ((string?)e.Attribute(a) is { Length: > 0 } id)
                        {
                            tids.Add(id);
                        }
                    }
                }
            }
            // Runs once this package's own components have passed. If a later package fails, the
            // earlier ones have already been added to the writer.
            Write(p, writer);
        }
        return texts;
    }

    private static Pkg Read(string name, string folder)
    {
        var pkg = new Pkg { Name = name, Folder = folder };
        // "package.xml" and any "package_*.xml" beside it list the images.
        var seen = new HashSet<string>();
        // The pattern is wider than the rule: "packages.xml" matches it but fails IsImageList, so
        // it is read as a component below. The set of seen names spans all lists, so a name may
        // occur only once per package.
        foreach (var listFile in Directory.EnumerateFiles(folder, "package*.xml").Where(IsImageList).Order(StringComparer.Ordinal))
        {
            var doc = Load(listFile);
            foreach (var e in doc.Root!.Elements())
            {
                // Line numbers are available because Load asks for them with SetLineInfo.
                int line = ((IXmlLineInfo)e).LineNumber;
                string where = $"{listFile}: line {line}";
                if (e.Name.LocalName != "image")
                {
                    throw new ContentException($"{where}: unknown element <{e.Name.LocalName}> (package.xml lists <image> elements)");
                }
                foreach (var a in e.Attributes())
                {
                    if (a.Name.LocalName is not ("name" or "art" or "file" or "width" or "height" or "color" or "color2" or "scale9" or "tile"))
                    {
                        throw new ContentException($"{where}: unknown attribute '{a.Name.LocalName}' on <image>");
                    }
                }
                var iname = (string?)e.Attribute("name");
                if (string.IsNullOrWhiteSpace(iname) || !seen.Add(iname))
                {
                    throw new ContentException($"{where}: an image needs a name of its own ('{iname}')");
                }
                var art = (string?)e.Attribute("art") ?? "";
                var file = (string?)e.Attribute("file");
                if (file is not null)
                {
                    // Comparing with the bare file name rejects any path: "icons/a.png" differs
                    // from "a.png" and is reported as missing, even if the file exists.
                    if (file != Path.GetFileName(file) || !File.Exists(Path.Combine(folder, file)))
                    {
                        throw new ContentException($"{where}: image '{iname}': missing image file '{file}'");
                    }
                }
                else if (!UiArt.Kinds.Contains(art))
                {
                    throw new ContentException($"{where}: image '{iname}': art '{art}' is not one of {string.Join(", ", UiArt.Kinds)}");
                }
                int w = Whole(e, "width", where), h = Whole(e, "height", where);
                pkg.Images.Add(new ImageSpec(iname, art, file, w, h, Colour(e, "color", where, "#FFFFFF"), Colour(e, "color2", where, "#DB9A6E"),
                    (string?)e.Attribute("scale9"), (string?)e.Attribute("tile") == "true", listFile, line));
            }
        }
        foreach (var path in Directory.EnumerateFiles(folder, "*.xml").Order(StringComparer.Ordinal))
        {
            if (IsImageList(path))
            {
                continue;
            }
            pkg.Components.Add((Path.GetFileNameWithoutExtension(path), Load(path).Root!, path));
        }
        return pkg;
    }

    private static bool IsImageList(string path)
    {
        var name = Path.GetFileName(path);
        return name == "package.xml" || name.StartsWith("package_", StringComparison.Ordinal);
    }

    private static void Write(Pkg p, PackageWriter writer)
    {
        // Filled one by one inside the try, so the finally block also disposes the bitmaps made
        // before a failure.
        var bitmaps = new List<SKBitmap>();
        try
        {
            foreach (var i in p.Images)
            {
                bitmaps.Add(i.File is not null
                    ? SKBitmap.Decode(Path.Combine(p.Folder, i.File)) ?? throw new ContentException($"{i.Source}: line {i.Line}: '{i.File}' is not a readable image")
                    : UiArt.Draw(i.Art, i.W, i.H, i.Color, i.Color2));
            }
            // Places come back in the order of the sizes passed in, so places[k] belongs to
            // bitmaps[k] and p.Images[k].
            var places = AtlasPacker.Pack(bitmaps.Select(b => (b.Width, b.Height)).ToList(), out var pages);
            var desc = new XElement("package", new XAttribute("name", p.Name));
            for (int k = 0; k < p.Images.Count; k++)
            {
                var i = p.Images[k];
                var (page, x, y) = places[k];
                var b = bitmaps[k];
                // Region and size use the bitmap's real dimensions, not those in the image list,
                // which may be 0 for an image from a file.
                var e = new XElement("image", new XAttribute("name", i.Name), new XAttribute("atlas", page),
                    new XAttribute("region", $"{x},{y},{b.Width},{b.Height}"), new XAttribute("size", $"{b.Width},{b.Height}"));
                if (i.Scale9 is not null)
                {
                    e.Add(new XAttribute("scale9", i.Scale9));
                }
                if (i.Tile)
                {
                    e.Add(new XAttribute("tile", "true"));
                }
                desc.Add(e);
            }
            foreach (var (name, root, _) in p.Components)
            {
                // The copy keeps the parsed document unchanged while the file's name replaces any
                // name attribute written in it.
                var copy = new XElement(root);
                copy.SetAttributeValue("name", name);
                desc.Add(copy);
            }
            var address = ContentBuilder.ResPath + "UI/" + p.Name;
            writer.Add(address + "_fui.bytes", AssetTypes.Bytes, Encoding.UTF8.GetBytes(desc.ToString(SaveOptions.DisableFormatting)), "ui-" + p.Name.ToLowerInvariant() + "-fui");
            for (int page = 0; page < pages.Count; page++)
            {
                using var atlas = new SKBitmap(new SKImageInfo(pages[page].W, pages[page].H, SKColorType.Rgba8888, SKAlphaType.Premul));
                // The canvas is disposed before the page is encoded, so all drawing has reached
                // the bitmap by then.
                using (var canvas = new SKCanvas(atlas))
                {
                    canvas.Clear(SKColors.Transparent);
                    for (int k = 0; k < bitmaps.Count; k++)
                    {
                        if (places[k].Page == page)
                        {
                            canvas.DrawBitmap(bitmaps[k], places[k].X, places[k].Y);
                        }
                    }
                }
                using var png = atlas.Encode(SKEncodedImageFormat.Png, 100);
                writer.Add(address + "_atlas" + page + ".png", AssetTypes.Bytes, png.ToArray(), "ui-" + p.Name.ToLowerInvariant() + "-atlas" + page);
            }
        }
        finally
        {
            foreach (var b in bitmaps)
            {
                b.Dispose();
            }
        }
    }

    private static XDocument Load(string path)
    {
        // Malformed XML becomes a ContentException with path and line, so the caller sees one kind
        // of error for bad content.
        try
        {
            var doc = XDocument.Load(path, LoadOptions.SetLineInfo);
            if (doc.Root is null)
            {
                throw new ContentException($"{path}: empty document");
            }
            return doc;
        }
        catch (XmlException e)
        {
            throw new ContentException($"{path}: line {e.LineNumber}: {e.Message}");
        }
    }

    private static int Whole(XElement e, string attr, string where)
    {
        var v = (string?)e.Attribute(attr);
        // An image from a file may leave out its size, and 0 marks that. A size that is given is
        // still checked, even beside a file.
        if (v is null && e.Attribute("file") is not null)
        {
            return 0;
        }
        // NumberStyles.None allows digits only, so "+64", " 64" and "64.0" all fail, as does a
        // missing value.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > AtlasPacker.PageWidth)
        {
            throw new ContentException($"{where}: {attr} '{v}' is not a whole number of pixels (1..{AtlasPacker.PageWidth})");
        }
        return n;
    }

    private static SKColor Colour(XElement e, string attr, string where, string fallback)
    {
        // The fallback applies only when the attribute is absent; an empty one goes to the parser
        // as it is.
        var v = (string?)e.Attribute(attr) ?? fallback;
        if (!Kiln.Core.Color.TryParseHex(v, out var c))
        {
            throw new ContentException($"{where}: {attr} '{v}' is not a colour");
        }
        // Channels are fractions of 1. Rounding matters, as a value such as 219/255 may come back
        // slightly under 219 and a plain cast would make it 218.
        return new SKColor((byte)Math.Round(c.r * 255), (byte)Math.Round(c.g * 255), (byte)Math.Round(c.b * 255), (byte)Math.Round(c.a * 255));
    }
}
