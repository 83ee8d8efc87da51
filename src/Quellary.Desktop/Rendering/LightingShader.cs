namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene's one shader: a directional light, ambient light and distance fog.</summary>
public static class LightingShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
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
        out vec4 finalColor;
        void main()
        {
            vec3 normal = normalize(fragNormal);
            // Culling is off (the mirror flips winding), so light the side that faces the eye.
            vec3 toEye = normalize(viewPosition - fragPosition);
            if (dot(normal, toEye) < 0.0) normal = -normal;
            vec3 toLight = -normalize(lightDirection);
            float diffuse = max(dot(normal, toLight), 0.0);
            vec3 lit = colDiffuse.rgb * (ambientColor + lightColor * diffuse);
            if (shininess > 0.0)
            {
                float highlight = pow(max(dot(normal, normalize(toLight + toEye)), 0.0), 16.0 + shininess * 112.0);
                lit += lightColor * highlight * shininess;
            }
            vec3 color = emissive > 0.5 ? colDiffuse.rgb : lit;
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;
}
