using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Mewpan.Tests.Layering;

/// <summary>
/// The built game and SDK stand-ins hold the rules the analyzer enforces while compiling: no banned
/// API, no window library, and the desktop backend named by the launcher alone.
/// </summary>
public sealed class GameAssemblyRulesTests
{
    [Theory]
    [InlineData("Mewpan")]
    [InlineData("PlatformSdk")]
    public void Game_assemblies_use_no_banned_api(string assembly)
    {
        var banned = Banned();
        var used = Referenced(Path.Combine(AppContext.BaseDirectory, assembly + ".dll"));
        var hits = used.Where(u => banned.Any(b => Matches(b, u)))
            // The launcher line picks the desktop host; that is the one reference it may make.
            .Where(u => !(assembly == "Mewpan" && u.StartsWith("Kiln.Desktop.DesktopHost", StringComparison.Ordinal)))
            .ToList();
        Assert.True(hits.Count == 0, $"{assembly} uses: {string.Join(", ", hits)}");
        Assert.Contains(used, u => u.StartsWith("Kiln.", StringComparison.Ordinal));
    }

    // Banned names as "Namespace.Type[.Member]" with their kind letter; overload lists are ignored (all overloads count).
    private static List<(char Kind, string Name)> Banned()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "build", "BannedSymbols.txt")))
        {
            dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("build/BannedSymbols.txt not found above the test folder");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "build", "BannedSymbols.txt"))
            .Concat(File.ReadAllLines(Path.Combine(dir, "build", "BannedSymbols.Launcher.txt")));
        var list = new List<(char, string)>();
        foreach (var line in lines.Where(l => l.Length > 2 && l[1] == ':'))
        {
            var id = line[2..].Split(';')[0];
            int paren = id.IndexOf('(');
            id = (paren >= 0 ? id[..paren] : id).Replace("#ctor", ".ctor");
            list.Add((line[0], id));
        }
        Assert.NotEmpty(list);
        return list;
    }

    private static bool Matches((char Kind, string Name) banned, string used) => banned.Kind switch
    {
        'N' or 'T' => used.StartsWith(banned.Name + ".", StringComparison.Ordinal) || used == banned.Name,
        'P' => used == banned.Name.Insert(banned.Name.LastIndexOf('.') + 1, "get_") || used == banned.Name,
        _ => used == banned.Name,
    };

    // Every type and member the assembly refers to outside itself, as "Namespace.Type.Member".
    private static HashSet<string> Referenced(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var set = new HashSet<string>();
        foreach (var h in md.TypeReferences)
        {
            set.Add(TypeName(md, h));
        }
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            string? owner = m.Parent.Kind switch
            {
                HandleKind.TypeReference => TypeName(md, (TypeReferenceHandle)m.Parent),
                HandleKind.TypeSpecification => SpecName(md, (TypeSpecificationHandle)m.Parent),
                _ => null,
            };
            if (owner is not null)
            {
                set.Add(owner + "." + md.GetString(m.Name));
            }
        }
        return set;
    }

    private static string TypeName(MetadataReader md, TypeReferenceHandle h)
    {
        var t = md.GetTypeReference(h);
        var name = md.GetString(t.Name);
        return t.ResolutionScope.Kind == HandleKind.TypeReference
            ? TypeName(md, (TypeReferenceHandle)t.ResolutionScope) + "." + name
            : md.GetString(t.Namespace) + "." + name;
    }

    // A generic instance such as Task<int>: its generic type's name ("System.Threading.Tasks.Task`1").
    private static string? SpecName(MetadataReader md, TypeSpecificationHandle h)
    {
        var blob = md.GetBlobReader(md.GetTypeSpecification(h).Signature);
        if (blob.ReadSignatureTypeCode() != SignatureTypeCode.GenericTypeInstance)
        {
            return null;
        }
        blob.ReadSignatureTypeCode();
        var handle = blob.ReadTypeHandle();
        return handle.Kind == HandleKind.TypeReference ? TypeName(md, (TypeReferenceHandle)handle) : null;
    }
}
