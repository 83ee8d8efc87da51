namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources of the sky dome: a gradient from the fog colour at the horizon to blue overhead, with the sun.</summary>
public static class SkyShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // Pinned to the far plane so that the depth test leaves only the pixels nothing else covers.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 direction;
        uniform vec3 lightDirection;
        uniform vec3 fogColor;
        uniform vec3 zenithColor;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(direction);
            vec3 toSun = -normalize(lightDirection);
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 sky = mix(fogColor, zenithColor, pow(up, 0.55));
            float sun = max(dot(dir, toSun), 0.0);
            sky += vec3(1.0, 0.9, 0.7) * pow(sun, 12.0) * 0.25;
            sky = mix(sky, vec3(1.0, 0.98, 0.9), smoothstep(0.9993, 0.9997, sun));
            if (dir.y < 0.0) sky = fogColor;
            finalColor = vec4(sky, 1.0);
        }
        """;
}
