/*
 * Builds the UI packages from a scratch copy of the repository's UI content and fonts. One test
 * reads the finished package through its version file and manifest; the others damage one source
 * file and expect the build to stop with a message naming the cause. The constructor lays out the
 * scratch folder like the repository, and Options points the builder at it.
 */
using Kiln.Assets;

namespace Mewpan.Content.Tests;

/// <summary>The UI packages of the repository's content, copied into a scratch folder where each test breaks one thing.</summary>
public class UiPackageBuildTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mewpan-ui-content-tests", Guid.NewGuid().ToString("N"));

    public UiPackageBuildTests()
    {
        var repo = Repo();
        Copy(Path.Combine(repo, "content", "UI"), Content("UI"));
        // The build options name no font folder, yet a test below edits this copy and expects the
        // build to notice, so it must keep its place beside the content folder.
        Copy(Path.Combine(repo, "assets", "fonts"), Path.Combine(_root, "assets", "fonts"));
        // A two-column table is enough here because Options turns the table checks off.
        File.WriteAllText(Content("Lv.csv"), "serial_no,pot_count\nLv1,3\n");
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Path.Combine accepts parts that contain slashes themselves, so Content("UI",
    /// "Page/page_gallery.xml") works.
    /// </summary>
    private string Content(params string[] parts) => Path.Combine(new[] { _root, "content" }.Concat(parts).ToArray());

    private BuildOptions Options => new() { OutDir = Path.Combine(_root, "out"), ContentDir = Content(), CheckTables = false };

    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("repository root");
    }

    /// <summary>
    /// Folders are made as files need them, because File.Copy does not create the target's folder;
    /// an empty source folder is therefore not copied.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Replaces every match in the file. The check beforehand fails the test if the content no
    /// longer has the text, since the build would then run on undamaged files.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    [Fact]
    public void The_packages_hold_their_descriptions_atlases_and_the_five_translations()
    {
        ContentBuilder.Build(Options);
        var folder = Path.Combine(_root, "out", ContentBuilder.DefaultPackage);
        // The version has to be read first because it is part of the manifest's file name; Trim
        // drops any line ending around it.
        var version = File.ReadAllText(Path.Combine(folder, PackageFiles.VersionFile(ContentBuilder.DefaultPackage))).Trim();
        var manifest = PackageManifest.Parse(File.ReadAllText(Path.Combine(folder, PackageFiles.ManifestFile(ContentBuilder.DefaultPackage, version))), ContentBuilder.DefaultPackage, version);
        foreach (var address in new[] { "UI/Page_fui.bytes", "UI/Page_atlas0.png", "UI/UI_fui.bytes", "UI/UI_atlas0.png", "UI/Language/en.xml", "UI/Language/chs.xml", "UI/Language/cht.xml", "UI/Language/pt.xml", "UI/Language/esp.xml" })
        {
            // Addresses in the manifest carry the ResPath prefix, so a lookup by the bare "UI/..."
            // path would not test the same thing.
            Assert.NotNull(manifest.FindAsset(ContentBuilder.ResPath + address));
        }
    }

    /// <summary>
    /// Each fault must occur in the shipped files as quoted. Renaming label_count to text_count,
    /// for instance, fails only because a sibling already has that name.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file (under content/UI), text replaced, replacement, what the error must say
        { "Page/page_gallery.xml", "<list name=\"list\"", "<lsit name=\"list\"", "page_gallery.xml: line " },
        { "Page/page_gallery.xml", "lineGap=\"12\"", "lineGap=\"twelve\"", "list lineGap: 'twelve' is not a number" },
        { "Page/page_gallery.xml", "src=\"ui://UI/cat_orange\" x=\"790\"", "src=\"ui://UI/cat_purple\" x=\"790\"", "src 'ui://UI/cat_purple' names nothing" },
        { "Page/page_gallery.xml", "<text name=\"label_count\"", "<text name=\"text_count\"", "a second child named 'text_count'" },
        { "UI/package.xml", "name=\"paw\" art=\"paw\"", "name=\"paw\" file=\"paw.png\"", "missing image file 'paw.png'" },
        { "Language/pt.xml", "<string name=\"gallery_title\">Galeria</string>", "", "pt.xml: no string 'gallery_title'" },
        { "Language/en.xml", ">Gallery<", ">Gallery ♞<", "has no glyph for '♞' (U+265E)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_stops_the_build_naming_the_file_and_the_reason(string file, string from, string to, string message)
    {
        Edit(Content("UI", file), from, to);
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(Options));
        // The file name and the reason are checked separately, so the wording between them is free
        // to change.
        Assert.Contains(Path.GetFileName(file), e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_character_the_font_has_but_the_character_list_lacks_stops_the_build()
    {
        var chars = Path.Combine(_root, "assets", "fonts", "chars.txt");
        // The character leaves the list while the UI texts stay as they are, so the build meets a
        // character it was not told to include. The error differs from the missing-glyph one
        // because the font itself has it.
        File.WriteAllText(chars, File.ReadAllText(chars).Replace("图", ""));
        var e = Assert.Throws<ContentException>(() => ContentBuilder.Build(Options));
        Assert.Contains("'图' (U+56FE) is not in", e.Message);
    }
}
