/*
 * Builds a Material from a JSON document in two stages. Parse sets shader, queue, colours, floats
 * and vectors at once, but only records texture addresses in a shared table keyed by the material.
 * ResolveTextures later takes that entry out and loads the textures through the default asset
 * package, while PendingTextures reads it without taking it. A material with no entry either has
 * no textures or has already been through ResolveTextures.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln.Core;

namespace Kiln.Rendering.Models;

/// <summary>
/// Reads material documents: <c>{ "shader": name, "renderQueue": n, "colors": { "_Color": "#RRGGBB" },
/// "floats": { "_Process": 0 }, "vectors": { "_V": [x, y, z, w] }, "textures": { "_MainTex": address } }</c>.
/// Textures are loaded on the main thread when a renderer first draws the material; a missing
/// one is logged once with the material's address and leaves the property empty.
/// </summary>
public static class MaterialJson
{
    /// <summary>
    /// Keys compare by reference, so two materials with equal content keep separate entries. The
    /// dictionary is concurrent because asset parsing can run on workers while textures are
    /// resolved on the main thread.
    /// </summary>
    private static readonly ConcurrentDictionary<Material, (string Address, (string Property, string Texture)[] Textures)> s_pending = new(ReferenceEqualityComparer.Instance);

    public static Material Parse(string json, string address)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("a material is a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message);
        }
        var shader = (string?)root["shader"] ?? throw new FormatException("a material needs a \"shader\"");
        var m = new Material(shader) { name = Path.GetFileNameWithoutExtension(address) };
        // A missing or null queue leaves the value that the Material started with.
        if (root["renderQueue"] is JsonNode q)
        {
            m.renderQueue = (int)q;
        }
        foreach (var (k, v) in Obj(root, "colors"))
        {
            m.SetColor(k, ReadColor(v, k));
        }
        foreach (var (k, v) in Obj(root, "floats"))
        {
            float f = v is JsonValue fv && fv.TryGetValue<double>(out var d) ? (float)d : throw new FormatException($"float '{k}' is not a number");
            // Checked after narrowing: 1e39 is a finite double but becomes infinity as a float.
            if (!float.IsFinite(f))
            {
                throw new FormatException($"float '{k}' is not finite");
            }
            m.SetFloat(k, f);
        }
        foreach (var (k, v) in Obj(root, "vectors"))
        {
            var a = v as JsonArray;
            if (a is null || a.Count != 4)
            {
                throw new FormatException($"vector '{k}' needs four numbers");
            }
            m.SetVector(k, new Vector4((float)a[0]!, (float)a[1]!, (float)a[2]!, (float)a[3]!));
        }
        var textures = new List<(string, string)>();
        foreach (var (k, v) in Obj(root, "textures"))
        {
            var t = (string?)v;
            // A null or empty address is skipped, so the property stays unset and no load is tried
            // for it.
            if (!string.IsNullOrEmpty(t))
            {
                textures.Add((k, t));
            }
        }
        if (textures.Count > 0)
        {
            // Stored last, so a document refused by any earlier step leaves no entry behind.
            // Materials without textures add none, which keeps the empty-table shortcut in
            // ResolveTextures useful.
            s_pending[m] = (address, textures.ToArray());
        }
        return m;
    }

    /// <summary>The addresses of the textures the material will load when first drawn (none once loaded).</summary>
    public static string[] PendingTextures(Material m)
    {
        // The entry stays in place, so asking for the addresses does not stop the later load. An
        // address used by two properties is returned twice.
        if (!s_pending.TryGetValue(m, out var p))
        {
            return Array.Empty<string>();
        }
        var addresses = new string[p.Textures.Length];
        for (int i = 0; i < addresses.Length; i++)
        {
            addresses[i] = p.Textures[i].Texture;
        }
        return addresses;
    }

    /// <summary>Loads the material's textures if that is still to do (main thread; cheap once done).</summary>
    public static void ResolveTextures(Material m)
    {
        // The emptiness test is a quick way out for repeated calls. TryRemove then hands the entry
        // to one caller, so the textures are loaded once and a failed one is not tried again by
        // later calls.
        if (s_pending.IsEmpty || !s_pending.TryRemove(m, out var p))
        {
            return;
        }
        var package = Assets.AssetSystem.DefaultPackage;
        foreach (var (property, texture) in p.Textures)
        {
            // Without a default package the handle is null, and each texture is reported below as
            // one that cannot be loaded.
            var handle = package?.LoadAssetSync<Texture2D>(texture);
            if (handle is not null && handle.Succeeded && handle.AssetObject is Texture2D tex)
            {
                m.SetTexture(property, tex);
            }
            else
            {
                // Logging instead of throwing lets the loop go on to the remaining textures.
                App.Debug.LogError($"{p.Address}: texture {property} '{texture}' cannot be loaded{(handle is not null && handle.LastError.Length > 0 ? ": " + handle.LastError : "")}");
            }
        }
    }

    /// <summary>
    /// A missing or null section counts as empty, so callers can loop without a check. A section of
    /// another kind, such as an array, is an error.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, JsonNode?>> Obj(JsonObject root, string key) =>
        root[key] switch
        {
            null => Enumerable.Empty<KeyValuePair<string, JsonNode?>>(),
            JsonObject o => o,
            _ => throw new FormatException($"\"{key}\" must be an object"),
        };

    /// <summary>
    /// Array components are taken as they stand, without division by 255 or clamping, and a
    /// three-element array gets alpha 1. Strings are read as hex bytes.
    /// </summary>
    private static Color ReadColor(JsonNode? v, string name)
    {
        if (v is JsonArray a && a.Count is 3 or 4)
        {
            return new Color((float)a[0]!, (float)a[1]!, (float)a[2]!, a.Count == 4 ? (float)a[3]! : 1f);
        }
        var s = (string?)v;
        if (s is not null && s.StartsWith('#') && (s.Length == 7 || s.Length == 9)
            && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            if (s.Length == 7)
            {
                // Adds an opaque alpha byte so both lengths share one layout, red in the top byte:
                // "#FF8000" gives 0xFF8000, then 0xFF8000FF.
                hex = hex << 8 | 0xFF;
            }
            // Each byte is scaled to 0 to 1, so 0xFF8000FF becomes about (1, 0.502, 0, 1).
            return new Color((hex >> 24 & 0xFF) / 255f, (hex >> 16 & 0xFF) / 255f, (hex >> 8 & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        throw new FormatException($"colour '{name}' is not \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)]");
    }
}
