namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources of the sky dome: a gradient from the fog colour at the horizon to blue overhead, with the sun.</summary>
/// <remarks>
/// The colour is worked out per vertex, so a software rasteriser fills the open sky with a plain interpolation;
/// the sun's disc is too small for the dome's vertices and is drawn as a mesh of its own in a set colour.
/// </remarks>
public static class SkyShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 fogColor;
        uniform vec3 zenithColor;
        uniform vec4 solidColor;
        out vec3 skyColor;
        void main()
        {
            vec3 dir = normalize(vertexPosition);
            vec3 toSun = -normalize(lightDirection);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 sky = mix(fogColor, zenithColor, pow(up, 0.55));
            float sun = max(dot(dir, toSun), 0.0);
            sky += vec3(1.0, 0.9, 0.7) * pow(sun, 12.0) * 0.25;
            if (dir.y < 0.0) sky = fogColor;
            skyColor = solidColor.a > 0.5 ? solidColor.rgb : sky;
            // Pinned to the far plane so that the depth test leaves only the pixels nothing else covers.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
