using System.Reflection;

namespace Mewpan.Tests.TestSupport;

/// <summary>Where the repository's content and the built game lie, seen from the test's output.</summary>
internal static class GameBuild
{
    /// <summary>The folder holding Mewpan.slnx, found by walking up from the test's output.</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    public static string ContentDir => Path.Combine(RepositoryRoot, "content");

    /// <summary>The configuration this test assembly was built in (the game is built in the same one).</summary>
    public static string Configuration =>
        typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    /// <summary>
    /// The game program beside its built-in packages: the test's own output when the packages reached
    /// it, otherwise the game project's output of the same configuration.
    /// </summary>
    public static string MewpanDll()
    {
        var candidates = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(RepositoryRoot, "src", "Mewpan", "bin", Configuration, "net10.0"),
        };
        foreach (var dir in candidates)
        {
            var dll = Path.Combine(dir, "Mewpan.dll");
            if (File.Exists(dll) && Directory.Exists(Path.Combine(dir, "StreamingAssets", "Android", "Mewpan", "DefaultPackage")))
            {
                return dll;
            }
        }
        throw new FileNotFoundException("no built Mewpan.dll beside its packages in " + string.Join(" or ", candidates) + " (build Mewpan.slnx first)");
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mewpan.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Mewpan.slnx not found above " + AppContext.BaseDirectory);
    }
}
