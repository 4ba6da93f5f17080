namespace Kiln.Desktop;

/// <summary>
/// Shaders for UI rectangles: a rounded-rectangle distance field with a one-pixel soft edge. The
/// batch has no spare vertex attribute, so each quad carries its shape in what it has: the texture
/// coordinates are the corner's offset from the centre in pixels (a flat copy of one corner gives
/// the half size) and z is the corner radius. Any number of rectangles thus share one draw call.
/// </summary>
internal static class RoundedRectShader
{
    public const string Vertex = """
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

    public const string Fragment = """
        #version 330
        in vec2 local;
        in vec4 fragColor;
        flat in vec3 shape;
        out vec4 finalColor;
        void main()
        {
            vec2 halfSize = shape.xy;
            float radius = shape.z;
            vec2 q = abs(local) - (halfSize - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;
}
