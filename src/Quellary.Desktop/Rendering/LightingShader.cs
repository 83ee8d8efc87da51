namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene's shader: a directional light, ambient light, distance fog, vertex colours and moving water.</summary>
public static class LightingShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform float water;
        uniform float time;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            vec3 world = vec3(matModel * vec4(position, 1.0));
            if (water > 0.5)
            {
                // Two crossing swells; the normal follows their slopes.
                float a = world.x * 0.09 + time * 1.3;
                float b = world.z * 0.07 - time * 1.1;
                position.y += 0.18 * sin(a) + 0.14 * sin(b);
                normal = normalize(vec3(-0.18 * 0.09 * cos(a), 1.0, -0.14 * 0.07 * cos(b)));
            }
            fragPosition = vec3(matModel * vec4(position, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPosition;
        uniform float emissive;
        uniform float shininess;
        uniform float water;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            // Culling is off (the mirror flips winding), so light the side that faces the eye.
            vec3 toEye = normalize(viewPosition - fragPosition);
            if (dot(normal, toEye) < 0.0) normal = -normal;
            vec3 toLight = -normalize(lightDirection);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            float alpha = colDiffuse.a;
            if (water > 0.5)
            {
                float ripple = sin(fragPosition.x * 0.6 + time * 2.1) * sin(fragPosition.z * 0.5 - time * 1.7);
                normal = normalize(normal + vec3(ripple * 0.06, 0.0, ripple * 0.05));
                float fresnel = pow(1.0 - max(dot(normal, toEye), 0.0), 3.0);
                base = mix(base, fogColor, fresnel * 0.6);
                alpha = mix(alpha, 1.0, fresnel);
            }
            float diffuse = max(dot(normal, toLight), 0.0);
            vec3 lit = base * (ambientColor + lightColor * diffuse);
            if (shininess > 0.0)
            {
                float highlight = pow(max(dot(normal, normalize(toLight + toEye)), 0.0), 16.0 + shininess * 112.0);
                lit += lightColor * highlight * shininess;
            }
            // Vertex alpha says how much the sun lights the vertex; the rest glows (lit windows).
            vec3 color = emissive > 0.5 ? base : mix(base, lit, fragColor.a);
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), alpha);
        }
        """;
}
