using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// The scene's sun: one directional light, shining along its object's forward axis. The first
/// enabled light found lights the frame; without one the render model's default sun shines.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> s_enabled = new();

    public Color color = Color.white;

    public float intensity = 1f;

    protected internal override void OnEnable() => s_enabled.Add(this);

    protected internal override void OnDisable() => s_enabled.Remove(this);

    /// <summary>Writes the sun and the ambient light of this frame into the model.</summary>
    public static void ApplyTo(RenderModel model)
    {
        for (int i = s_enabled.Count - 1; i >= 0; i--)
        {
            var l = s_enabled[i];
            if (!l || l.gameObject.scene is null)
            {
                s_enabled.RemoveAt(i);
            }
        }
        foreach (var l in s_enabled)
        {
            if (l.isActiveAndEnabled)
            {
                model.Light = new DirectionalLight(l.transform.forward, l.color, l.intensity);
                break;
            }
        }
        if (RenderSettings.ambientLight is Color ambient)
        {
            model.Ambient = ambient;
        }
    }
}
