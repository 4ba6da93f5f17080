using Kiln.Rendering;

namespace Kiln.Effects;

/// <summary>
/// The material an effect draws with when none is assigned: made once and made again only when
/// the effect's blend or texture changes.
/// </summary>
internal sealed class EffectMaterialCache
{
    private Material? _made;
    private EffectBlend _blend;
    private Texture2D? _texture;

    /// <summary>The assigned material if it is alive, else the built-in one for this blend and texture, named "<paramref name="owner"/> (<paramref name="use"/>)".</summary>
    public Material Get(Material? assigned, EffectBlend blend, Texture2D? texture, string owner, string use, Texture2D? fallback = null)
    {
        if (assigned is { } m && m)
        {
            return m;
        }
        if (_made is null || _blend != blend || !ReferenceEquals(_texture, texture))
        {
            // Named only when made: the getter runs every frame and must not allocate.
            _made = EffectMaterials.Make(blend, texture, owner + " (" + use + ")", fallback);
            _blend = blend;
            _texture = texture;
        }
        return _made;
    }
}
