namespace Kiln.Desktop;

/// <summary>
/// Shaders for UI items, one per kind so each fragment runs only its own kind's work (the software
/// rasteriser pays for every branch of a shared shader). Rectangles: a rounded-rectangle distance
/// field with a one-pixel soft edge; the batch has no spare vertex attribute, so each quad carries
/// its shape in what it has: the texture coordinates are the corner's offset from the centre in
/// pixels (a flat copy of one corner gives the half size) and z is the corner radius. Glyphs: a
/// distance-field atlas, the outline at 0.5 smoothed over a screen pixel. Grey images: the
/// texture's luminance. Plain images use raylib's default shader.
/// </summary>
internal static class UiShader
{
    public const string RectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        out vec4 fragColor;
        flat out vec3 shape;
        void main()
        {
            local = vertexTexCoord;
            fragColor = vertexColor;
            shape = vec3(abs(vertexTexCoord), vertexPosition.z);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string RectFragment = """
        #version 330
        in vec2 local;
        in vec4 fragColor;
        flat in vec3 shape;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(local) - (shape.xy - vec2(shape.z));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - shape.z;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    public const string TexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 fragColor;
        void main()
        {
            uv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string GlyphFragment = """
        #version 330
        in vec2 uv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, uv).r;
            float w = max(fwidth(d) * 0.7, 1e-4);
            finalColor = vec4(fragColor.rgb, fragColor.a * smoothstep(0.5 - w, 0.5 + w, d));
        }
        """;

    public const string GreyFragment = """
        #version 330
        in vec2 uv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, uv) * fragColor;
            finalColor = vec4(vec3(dot(t.rgb, vec3(0.299, 0.587, 0.114))), t.a);
        }
        """;
}
