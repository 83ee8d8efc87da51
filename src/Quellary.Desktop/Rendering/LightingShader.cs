namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene's shader: a directional light, ambient light, distance fog, vertex colours and moving water.</summary>
/// <remarks>
/// Sunlight and fog are worked out per vertex: the software rasteriser of a headless display pays for every fragment
/// instruction. Water has a fragment program of its own because that rasteriser pays for a branch's both sides.
/// </remarks>
public static class LightingShader
{
    /// <summary>What both vertex programs share: the inputs they read, the colour and fog they hand on, and how they light and fog a vertex.</summary>
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPosition;
        out vec3 fragColor;
        out float fragFog;
        // A colour under the ambient light and the sun, for a surface facing along n.
        vec3 sunlit(vec3 base, vec3 n)
        {
            float diffuse = max(dot(n, -normalize(lightDirection)), 0.0);
            return base * (ambientColor + lightColor * diffuse);
        }
        // How far a point has faded into the fog, from 0 to 1.
        float fogAt(vec3 world)
        {
            float distance = length(viewPosition - world);
            return clamp((distance - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
        }

        """;

    /// <summary>What both fragment programs share: the colour and fog they are handed, the fog colour and the output.</summary>
    private const string FragmentCommon = """
        #version 330
        in vec3 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;

        """;

    public const string Vertex = VertexCommon + """
        in vec3 vertexNormal;
        uniform mat4 matNormal;
        uniform float emissive;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // A face seen nearly edge-on can have vertex normals leaning away from the eye; light the side it sees.
            if (dot(n, viewPosition - world) < 0.0) n = -n;
            vec3 base = colDiffuse.rgb * vertexColor.rgb;
            vec3 lit = sunlit(base, n);
            // Vertex alpha says how much the sun lights the vertex; the rest glows (lit windows).
            fragColor = emissive > 0.5 ? base : mix(base, lit, vertexColor.a);
            fragFog = fogAt(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string WaterVertex = VertexCommon + """
        uniform float time;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            vec3 position = vertexPosition;
            vec3 world = vec3(matModel * vec4(position, 1.0));
            // Two crossing swells; the normal follows their slopes.
            float a = world.x * 0.09 + time * 1.3;
            float b = world.z * 0.07 - time * 1.1;
            position.y += 0.18 * sin(a) + 0.14 * sin(b);
            vec3 n = normalize(vec3(-0.18 * 0.09 * cos(a), 1.0, -0.14 * 0.07 * cos(b)));
            fragPosition = vec3(matModel * vec4(position, 1.0));
            fragNormal = n;
            fragColor = sunlit(colDiffuse.rgb * vertexColor.rgb, n);
            fragFog = fogAt(fragPosition);
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string Fragment = FragmentCommon + """
        void main()
        {
            finalColor = vec4(mix(fragColor, fogColor, fragFog), colDiffuse.a);
        }
        """;

    public const string WaterFragment = FragmentCommon + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 viewPosition;
        uniform float time;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            // Ripples fade out with distance, where their grid would beat against the pixels.
            vec3 toEye = normalize(viewPosition - fragPosition);
            float near = clamp(1.0 - length(viewPosition - fragPosition) / 90.0, 0.0, 1.0);
            float ripple = near * sin(fragPosition.x * 0.6 + time * 2.1) * sin(fragPosition.z * 0.5 - time * 1.7);
            normal = normalize(normal + vec3(ripple * 0.06, 0.0, ripple * 0.05));
            float fresnel = pow(1.0 - max(dot(normal, toEye), 0.0), 3.0);
            vec3 color = mix(fragColor, fogColor, fresnel * 0.6);
            float alpha = mix(colDiffuse.a, 1.0, fresnel);
            float highlight = pow(max(dot(normal, normalize(toEye - normalize(lightDirection))), 0.0), 96.0);
            color += lightColor * highlight * 0.8;
            finalColor = vec4(mix(color, fogColor, fragFog), alpha);
        }
        """;
}
