/*
 * GLSL 330 sources, kept as strings: a vertex and fragment pair for lit and unlit surfaces, and a
 * fragment stage for the sky. Many input and uniform names, such as vertexPosition, mvp, texture0
 * and colDiffuse, are the ones Raylib binds by default, so renaming them breaks that link; the
 * rest must be set by the drawing code. In the sky stage a gradient above 0.5 returns before the
 * texture is sampled. Otherwise the view direction becomes longitude and latitude: looking along
 * +z gives u = 0.5, v = 0.5, the middle of the panorama.
 */
namespace Engine.Rendering;

// One light from a fixed direction plus ambient; unlit surfaces show their colour as is.
internal static class Shaders
{
    /// <summary>
    /// Tiling is skipped for layered textures because the fragment stage clamps their coordinates
    /// into one layer. The layer number is rounded per vertex and then interpolated, so the
    /// vertices of a triangle should share one layer. The normal is multiplied with w = 0 so that
    /// translation does not affect it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 tiling;
        uniform float layers;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragLayer;
        void main()
        {
            fragTexCoord = layers > 0.0 ? vertexTexCoord : vertexTexCoord * tiling.xy + tiling.zw;
            fragLayer = floor(vertexTexCoord2.x + 0.5);
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With 4 layers, layer 2 and uv.y = 0.5, the atlas row is (2 + 0.5) / 4 = 0.625. The inset is
    /// scaled by the layer count because it is applied before that division. Light runs from 0.35
    /// on faces turned away to 1.0 on faces square to the light, given a unit lightDir that points
    /// the way the light travels; unlit = 1 gives 1.0 everywhere. A zero normal counts as facing
    /// up, since normalizing it is undefined.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragLayer;
        uniform sampler2D texture0;
        uniform float layers;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            // A texture array is one atlas of layers stacked bottom to top; stay half a texel inside the layer.
            vec2 uv = fragTexCoord;
            if (layers > 0.0)
            {
                float inset = 0.5 / float(textureSize(texture0, 0).y);
                float layer = clamp(fragLayer, 0.0, layers - 1.0);
                uv = vec2(clamp(uv.x, 0.0, 1.0), (layer + clamp(uv.y, inset * layers, 1.0 - inset * layers)) / layers);
            }
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 n = length(fragNormal) > 0.0 ? normalize(fragNormal) : vec3(0.0, 1.0, 0.0);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float light = mix(0.35 + 0.65 * diffuse, 1.0, unlit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // A backdrop over the camera's whole view: a panorama looked up by view direction, or a vertical gradient.
    // fragTexCoord runs 0..1 across the view from its top-left corner; the camera basis is in world units.
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform float gradient;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            vec3 dir = normalize(camForward + ndc.x * camRight + ndc.y * camUp);
            if (gradient > 0.5)
            {
                float h = dir.y;
                vec3 c = h >= 0.0 ? mix(horizonColor.rgb, fragColor.rgb, pow(h, 0.6)) : mix(horizonColor.rgb, groundColor.rgb, pow(-h, 0.6));
                finalColor = vec4(c, 1.0);
                return;
            }
            float u = atan(dir.x, dir.z) / 6.2831853 + 0.5;
            float v = asin(clamp(dir.y, -1.0, 1.0)) / 3.14159265 + 0.5;
            finalColor = vec4(textureLod(texture0, vec2(u, v), 0.0).rgb * fragColor.rgb, 1.0);
        }
        """;
}
