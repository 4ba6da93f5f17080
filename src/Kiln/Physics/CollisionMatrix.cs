using System.Text.Json;

namespace Kiln.Physics;

/// <summary>
/// Layer names and which layers collide. Read from a JSON document:
/// <code>{ "layers": { "8": "Food", "9": "Pot" }, "ignore": [["Food", "Food"], ["Pot", "Default"]] }</code>
/// Layers are named or numbered in "ignore"; every pair not listed collides.
/// </summary>
public sealed class CollisionMatrix
{
    private readonly uint[] _collides = new uint[32];
    private readonly string[] _names = new string[32];

    public CollisionMatrix()
    {
        // Plain loops: the generic fill over uint is not precompiled and would be compiled here, at boot.
        for (int i = 0; i < 32; i++)
        {
            _collides[i] = uint.MaxValue;
            _names[i] = "";
        }
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[5] = "UI";
    }

    /// <summary>Goes up on every change, so the world can refresh its filters.</summary>
    internal int Version { get; private set; }

    public bool Collides(int a, int b) => (_collides[a & 31] >> (b & 31) & 1) != 0;

    public void SetCollides(int a, int b, bool collide)
    {
        Check(a);
        Check(b);
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        Version++;
    }

    /// <summary>Bit mask of the layers <paramref name="layer"/> collides with.</summary>
    public int MaskFor(int layer) => unchecked((int)_collides[layer & 31]);

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>The layer of that name, or -1.</summary>
    public int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_names, name);

    /// <summary>A mask with the bits of the named layers; unknown names are an error.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer < 0)
            {
                throw new ArgumentException($"no layer named '{n}'", nameof(names));
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Reads a matrix document; a bad document throws with the reason and what is wrong in it.</summary>
    public static CollisionMatrix Parse(string json, string source = "collision matrix")
    {
        var m = new CollisionMatrix();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not JSON ({e.Message})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{source}: the document must be an object");
            }
            if (root.TryGetProperty("layers", out var layers))
            {
                if (layers.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"{source}: \"layers\" must map layer numbers to names");
                }
                foreach (var p in layers.EnumerateObject())
                {
                    if (!int.TryParse(p.Name, out int index) || index is < 0 or > 31 || p.Value.ValueKind != JsonValueKind.String)
                    {
                        throw new FormatException($"{source}: layer \"{p.Name}\" must be a number 0..31 with a name");
                    }
                    m._names[index] = p.Value.GetString()!;
                }
            }
            if (root.TryGetProperty("ignore", out var ignore))
            {
                if (ignore.ValueKind != JsonValueKind.Array)
                {
                    throw new FormatException($"{source}: \"ignore\" must be a list of layer pairs");
                }
                foreach (var pair in ignore.EnumerateArray())
                {
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    {
                        throw new FormatException($"{source}: each \"ignore\" entry must be a pair of layers, not {pair.GetRawText()}");
                    }
                    m.SetCollides(m.Layer(pair[0], source), m.Layer(pair[1], source), false);
                }
            }
        }
        return m;
    }

    private int Layer(JsonElement e, string source)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n is >= 0 and < 32)
        {
            return n;
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            int layer = NameToLayer(e.GetString()!);
            if (layer >= 0)
            {
                return layer;
            }
        }
        throw new FormatException($"{source}: unknown layer {e.GetRawText()}");
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"layer must be 0..31, not {layer}");
        }
    }
}
