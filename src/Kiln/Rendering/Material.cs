using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// A shader named by <see cref="shader"/> plus its inputs. Renderers share a material asset;
/// <see cref="Material(Material)"/> makes a per-renderer instance whose changes stay its own.
/// The backend resolves the shader name; an unknown name draws with the default lit shader.
/// </summary>
public sealed class Material : Core.KilnObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private string _shader;
    private int _shaderChanges;

    public Material(string shader)
    {
        _shader = shader;
        properties = new MaterialProperties();
    }

    /// <summary>A copy of <paramref name="source"/> with properties of its own (textures are shared).</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        renderQueue = source.renderQueue;
        properties = new MaterialProperties();
        properties.CopyPropertiesFrom(source.properties);
    }

    /// <summary>Shader name ("Toon/Lit", "Unlit", "Transparent", "Additive"...).</summary>
    public string shader
    {
        get => _shader;
        set { _shader = value; _shaderChanges++; }
    }

    /// <summary>Draw order class: below 2500 opaque (front to back), from 2500 transparent (back to front).</summary>
    public int renderQueue { get; set; } = 2000;

    public bool isTransparent => renderQueue >= 2500;

    public MaterialProperties properties { get; }

    /// <summary>Rises on every change of the shader or a property.</summary>
    public int version => properties.version + _shaderChanges;

    public Color color { get => properties.GetColor(ColorProperty); set => properties.SetColor(ColorProperty, value); }

    public Texture2D? mainTexture { get => properties.GetTexture(MainTextureProperty); set => properties.SetTexture(MainTextureProperty, value); }

    public void SetColor(string name, Color value) => properties.SetColor(name, value);

    public void SetFloat(string name, float value) => properties.SetFloat(name, value);

    public void SetVector(string name, System.Numerics.Vector4 value) => properties.SetVector(name, value);

    public void SetTexture(string name, Texture2D? value) => properties.SetTexture(name, value);

    public Color GetColor(string name) => properties.GetColor(name);

    public float GetFloat(string name) => properties.GetFloat(name);

    public System.Numerics.Vector4 GetVector(string name) => properties.GetVector(name);

    public Texture2D? GetTexture(string name) => properties.GetTexture(name);

    public bool HasProperty(string name) => properties.HasProperty(name);
}
