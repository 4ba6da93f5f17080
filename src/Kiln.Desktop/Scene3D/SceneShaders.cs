namespace Kiln.Desktop.Scene3D;

/// <summary>
/// The 3D shaders (GLSL 330), one source with a variant per kind: toon-lit with a soft rim
/// (the default), the cat's fur hidden under its "_Mask", the food's "_Process" from raw through
/// golden to burnt, unlit, the effects' transparent and additive (unlit: effect quads carry no normals)
/// and the floor's blob shadow. Matrices arrive in
/// the engine's row-vector convention, so vectors multiply them from the left.
/// </summary>
public static class SceneShaders
{
    public enum Kind { Toon, Cat, Food, Unlit, Transparent, Additive, Blob }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 u_mvp;
        uniform mat4 u_model;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;
        void main()
        {
            v_world = (vec4(vertexPosition, 1.0) * u_model).xyz;
            v_normal = (vec4(vertexNormal, 0.0) * u_model).xyz;
            v_uv = vertexTexCoord;
            v_color = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0) * u_mvp;
        }
        """;

    private const string FragmentBody = """
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_color;
        uniform sampler2D u_tex;
        uniform sampler2D u_mask;
        uniform vec4 u_color;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_camPos;
        uniform float u_process;
        uniform float u_gloss;
        out vec4 finalColor;

        vec3 toon(vec3 albedo)
        {
            vec3 n = normalize(v_normal);
            vec3 l = normalize(-u_lightDir);
            float ndl = dot(n, l);
            // Two soft bands: a gentle shade side and a lit side, never black.
            float band = 0.34 * smoothstep(-0.2, 0.25, ndl) + 0.14 * smoothstep(0.5, 0.75, ndl);
            vec3 viewDir = normalize(u_camPos - v_world);
            float facing = max(dot(n, viewDir), 0.0);
            float rim = pow(1.0 - facing, 3.0) * (0.12 + 0.16 * smoothstep(-0.2, 0.4, ndl));
            vec3 h = normalize(l + viewDir);
            float spec = smoothstep(0.92, 0.97, dot(n, h)) * 0.18 * u_gloss;
            vec3 lit = albedo * (u_ambient + u_lightColor * band);
            return lit + vec3(1.0, 0.96, 0.93) * (rim + spec);
        }

        void main()
        {
            vec4 base = texture(u_tex, v_uv) * v_color * u_color;
        #if defined(KIND_CAT)
            if (texture(u_mask, v_uv).r > 0.5) discard;
        #endif
        #if defined(KIND_FOOD)
            float p = clamp(u_process, 0.0, 1.0);
            vec3 golden = base.rgb * vec3(1.0, 0.80, 0.52) + vec3(0.10, 0.05, 0.0);
            vec3 burnt = vec3(0.23, 0.15, 0.12);
            base.rgb = p < 0.5 ? mix(base.rgb, golden, p * 2.0) : mix(golden, burnt, smoothstep(0.7, 1.0, p));
        #endif
        #if defined(KIND_UNLIT) || defined(KIND_ADDITIVE) || defined(KIND_BLOB) || defined(KIND_TRANSPARENT)
            finalColor = base;
        #else
            if (base.a < 0.02) discard;
            finalColor = vec4(toon(base.rgb), 1.0);
        #endif
        }
        """;

    public static string Fragment(Kind kind) => "#version 330\n#define KIND_" + kind.ToString().ToUpperInvariant() + "\n" + FragmentBody;

    /// <summary>The variant a material's shader name asks for; unknown names draw toon-lit.</summary>
    public static Kind KindOf(string shader)
    {
        if (shader.Contains("Blob", StringComparison.Ordinal))
        {
            return Kind.Blob;
        }
        if (shader.Contains(Kiln.Effects.EffectShaders.Additive, StringComparison.Ordinal))
        {
            return Kind.Additive;
        }
        if (shader.Contains(Kiln.Effects.EffectShaders.Alpha, StringComparison.Ordinal))
        {
            return Kind.Transparent;
        }
        if (shader.Contains("Unlit", StringComparison.Ordinal))
        {
            return Kind.Unlit;
        }
        if (shader.Contains("Cat", StringComparison.Ordinal))
        {
            return Kind.Cat;
        }
        if (shader.Contains("Food", StringComparison.Ordinal))
        {
            return Kind.Food;
        }
        return Kind.Toon;
    }
}
