/*
 * Runs one of two builds and reports the outcome as an exit code: 0 for success, 1 when the build
 * throws one of the expected exceptions, 2 when the arguments do not parse. The exact
 * five-argument font form is matched first, and anything else goes to BuildOptions.Parse. Each
 * stamp file is written after its build has returned, so a build that throws leaves no new stamp.
 */
using Mewpan.Content;
using Mewpan.Content.Fonts;

if (args is ["fonts", "--fonts", var fontsDir, "--out", var fontsOut])
{
    try
    {
        Console.WriteLine($"{FontAtlasBuilder.Build(fontsDir, fontsOut, Console.Out)} font files written");
        File.WriteAllText(Path.Combine(fontsOut, "fonts.stamp"), "");
        return 0;
    }
    catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("font build failed: " + e.Message);
        return 1;
    }
}

var (options, error) = BuildOptions.Parse(args, FindContent);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
try
{
    var result = ContentBuilder.Build(options, Console.Out);
    foreach (var (package, version, assets) in result.Packages)
    {
        Console.WriteLine($"{package} {version}: {assets} assets");
    }
    Console.WriteLine($"{result.Changed} files written");
    File.WriteAllText(Path.Combine(options.OutDir, "content.stamp"), "");
    return 0;
}
catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("content build failed: " + e.Message);
    return 1;
}

// The content folder sits beside the solution file; look up from here and from the program.
static string? FindContent()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            // The nearest ancestor with the solution file wins. The working directory's chain is
            // searched to the root before the program's.
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
    }
    return null;
}
