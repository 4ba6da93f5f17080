using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// Named shader inputs (colours, floats, vectors, textures), as a material or a per-renderer
/// block holds them. Names are case-sensitive ("_Color", "_MainTex", "_Process", "_Mask").
/// </summary>
public class MaterialProperties
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    /// <summary>Rises by one on every change, so a backend can skip re-binding what did not change.</summary>
    public int version { get; private set; }

    public bool isEmpty => _colors.Count + _floats.Count + _vectors.Count + _textures.Count == 0;

    public IReadOnlyDictionary<string, Color> colors => _colors;

    public IReadOnlyDictionary<string, float> floats => _floats;

    public IReadOnlyDictionary<string, Vector4> vectors => _vectors;

    public IReadOnlyDictionary<string, Texture2D?> textures => _textures;

    public void SetColor(string name, Color value) { _colors[name] = value; version++; }

    public void SetFloat(string name, float value) { _floats[name] = value; version++; }

    public void SetVector(string name, Vector4 value) { _vectors[name] = value; version++; }

    public void SetTexture(string name, Texture2D? value) { _textures[name] = value; version++; }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.white;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool HasProperty(string name)
        => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>Removes every property.</summary>
    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        version++;
    }

    /// <summary>Copies every property of <paramref name="other"/> over this one's (textures are shared, not copied).</summary>
    public void CopyPropertiesFrom(MaterialProperties other)
    {
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        version++;
    }
}
