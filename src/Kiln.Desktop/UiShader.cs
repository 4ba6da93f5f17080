namespace Kiln.Desktop;

/// <summary>
/// One shader for every UI item, so a whole UI pass stays in one batch: the vertex z says what
/// the quad is. z ≥ 0: a solid rectangle with that corner radius, whose texture coordinates are
/// the corner's offset from the centre in pixels (a rounded-rectangle distance field with a
/// one-pixel soft edge). z = -1: a glyph, its texture coordinates in a distance-field atlas (the
/// outline at 0.5, smoothed over a screen pixel). z = -2: a texture region; z = -3: the same in grey.
/// </summary>
internal static class UiShader
{
    public const float Glyph = -1f;
    public const float Image = -2f;
    public const float GreyImage = -3f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        out vec4 fragColor;
        flat out vec3 shape;
        flat out int mode;
        void main()
        {
            local = vertexTexCoord;
            fragColor = vertexColor;
            float z = vertexPosition.z;
            mode = z >= 0.0 ? 0 : int(-z + 0.5);
            shape = vec3(abs(vertexTexCoord), max(z, 0.0));
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 local;
        in vec4 fragColor;
        flat in vec3 shape;
        flat in int mode;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (mode == 0)
            {
                vec2 halfSize = shape.xy;
                float radius = shape.z;
                vec2 q = abs(local) - (halfSize - vec2(radius));
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
                finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
            }
            else if (mode == 1)
            {
                float d = texture(texture0, local).r;
                float w = max(fwidth(d) * 0.7, 1e-4);
                finalColor = vec4(fragColor.rgb, fragColor.a * smoothstep(0.5 - w, 0.5 + w, d));
            }
            else
            {
                vec4 t = texture(texture0, local) * fragColor;
                if (mode == 3)
                {
                    t.rgb = vec3(dot(t.rgb, vec3(0.299, 0.587, 0.114)));
                }
                finalColor = t;
            }
        }
        """;
}
