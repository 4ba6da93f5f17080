namespace Kiln.Desktop;

/// <summary>Fragment shader for UI rectangles: a rounded-rectangle distance field with a one-pixel soft edge.</summary>
internal static class RoundedRectShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec2 size;
        uniform float radius;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * size;
            vec2 q = abs(p) - (size * 0.5 - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;
}
