namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources for particle quads: a round soft spot in the particle's colour, faded out by distance.</summary>
/// <remarks>No texture and no lighting: each pixel costs one dot product, which a software rasteriser can afford at full screen.</remarks>
public static class ParticleShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        uniform float fogStart;
        uniform float fogEnd;
        out vec2 spot;
        out vec4 tint;
        void main()
        {
            spot = vertexTexCoord * 2.0 - 1.0;
            float fog = clamp((distance(vertexPosition, viewPosition) - fogStart) / max(fogEnd - fogStart, 1.0), 0.0, 1.0);
            tint = vec4(vertexColor.rgb, vertexColor.a * (1.0 - fog));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 spot;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            float edge = clamp(1.0 - dot(spot, spot), 0.0, 1.0);
            finalColor = vec4(tint.rgb, tint.a * edge * edge);
        }
        """;
}
