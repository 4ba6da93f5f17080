namespace Mewpan.Content;

/// <summary>What one run of the content builder makes, and from where.</summary>
public sealed record BuildOptions
{
    /// <summary>The folder receiving one sub-folder per package (the game's built-in files).</summary>
    public required string OutDir { get; init; }

    /// <summary>When set, the update-server layout is written under it: CDN/PC/v1.0/&lt;files&gt;.</summary>
    public string? CdnDir { get; init; }

    /// <summary>The version of both packages; by default one derived from their content.</summary>
    public string? Version { get; init; }

    /// <summary>The hand-written sources (the repository's content folder).</summary>
    public required string ContentDir { get; init; }

    /// <summary>Whether the built models, textures, materials and their templates go into the default package.</summary>
    public bool Models { get; init; } = true;

    /// <summary>Whether the ten tables are checked before packing; only fixtures of a few tables turn it off.</summary>
    public bool CheckTables { get; init; } = true;

    public const string Usage = "usage: Mewpan.Content --out DIR [--cdn DIR] [--version V] [--content DIR]";

    /// <summary>Reads the command line; returns one error line when it is not valid.</summary>
    public static (BuildOptions? Options, string? Error) Parse(string[] args, Func<string?> findContent)
    {
        string? outDir = null, cdn = null, version = null, content = null;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is not ("--out" or "--cdn" or "--version" or "--content"))
            {
                return (null, $"unknown argument '{flag}'; {Usage}");
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return (null, $"{flag} needs a value; {Usage}");
            }
            string value = args[++i];
            switch (flag)
            {
                case "--out": outDir = value; break;
                case "--cdn": cdn = value; break;
                case "--version": version = value; break;
                default: content = value; break;
            }
        }
        if (outDir is null)
        {
            return (null, $"--out is required; {Usage}");
        }
        if (version is not null && !Kiln.Assets.PackageFiles.IsValidVersion(version))
        {
            return (null, $"--version: '{version}' may hold only letters, digits, '.', '-' and '_'");
        }
        content ??= findContent();
        if (content is null)
        {
            return (null, "cannot find the content folder (run from the repository or pass --content DIR)");
        }
        return (new BuildOptions { OutDir = outDir, CdnDir = cdn, Version = version, ContentDir = content }, null);
    }
}
