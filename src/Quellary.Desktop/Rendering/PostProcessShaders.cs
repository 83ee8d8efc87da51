/*
 * Supplies the GLSL for a two-step outline effect, with one vertex stage shared by both
 * full-screen fragment stages. BlackAndWhite thresholds a picture into a mask; Composite reads a
 * mask from _StencilTempTexture and darkens the picture along its borders. PostProcessor binds
 * textures by uniform name, so the names here must match those the commands and materials supply.
 */
namespace Quellary.Desktop.Rendering;

/// <summary>GLSL 330 sources of the full-screen passes that post-process materials name.</summary>
public static class PostProcessShaders
{
    /// <summary>Second-pass shader of the stencil view: the picture with ink lines where the black-and-white mask changes.</summary>
    public const string StencilComposite = "StencilComposite";

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>"StencilToBlackAndWhite": white where the picture is bright, black elsewhere.</summary>
    public const string BlackAndWhite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luminance = dot(c, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(vec3(step(0.45, luminance)), 1.0);
        }
        """;

    /// <summary>
    /// Compares the mask with its neighbours one texel along x and y: a change in one gives an edge
    /// of 1, a change in both gives 2, clamped to 1. An edge pixel keeps 1 - 0.75 = 0.25 of its
    /// brightness; elsewhere the colour is only pulled 35% towards grey.
    /// </summary>
    public const string Composite = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _StencilTempTexture;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(_StencilTempTexture, 0));
            float centre = texture(_StencilTempTexture, fragTexCoord).r;
            float edge = abs(texture(_StencilTempTexture, fragTexCoord + vec2(texel.x, 0.0)).r - centre)
                + abs(texture(_StencilTempTexture, fragTexCoord + vec2(0.0, texel.y)).r - centre);
            vec3 c = texture(texture0, fragTexCoord).rgb;
            c = mix(c, vec3(dot(c, vec3(0.333))), 0.35) * (1.0 - 0.75 * clamp(edge, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
