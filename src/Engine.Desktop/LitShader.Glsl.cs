/*
 * Lights and shadows the 3D scene with a pair of GLSL 330 stages kept as C# strings. The vertex
 * stage hands world position, texture coordinates, world normal and a shadow-map position to the
 * fragment stage, which sums ambient, directional and point light into the final colour. The out
 * names of the first must match the in names of the second, or the program won't link. The array
 * sizes cap the lights at 4 directional and 8 point; the loops trust lightCount and pointCount, so
 * whoever sets them must stay within those sizes.
 */
namespace Upright.Engine.Desktop;

// The shader's sources; the uniforms they declare are set in LitShader.cs.
internal sealed partial class LitShader
{
    /// <summary>
    /// The shadow position skips the divide by w, so it is right only while lightVP is an
    /// orthographic projection, where w stays 1. The final * 0.5 + 0.5 moves clip space into
    /// texture and depth range: -1 becomes 0, 0 becomes 0.5 and 1 stays 1. Normalising the normal
    /// first makes shadowNormalOffset a distance in world units, whatever the model's scale.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Looked up a little off the surface, so that a face does not shadow itself.
            fragShadow = (lightVP * vec4(fragPosition + fragNormal * shadowNormalOffset, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Only light 0 is shadowed, so the order of the lights matters. Each lightDir points the way
    /// the light travels and must have unit length, as it is negated but not normalised here. The
    /// 0.1 that guards Sunlight() pairs with the 0.1 of the wrapped diffuse: at nl = -0.1 the term
    /// reaches 0, at nl = 0 it is still about 0.09, so change both together. Points outside the
    /// shadow map count as lit. A lamp at half its range gives 0.5 squared, a quarter of its
    /// strength. Texture colours are made linear before lighting and encoded again last; tint is
    /// used as given.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform float shadowBias;
        uniform vec4 tint;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform float rim;
        uniform vec2 uvOffset;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        out vec4 finalColor;

        // How much of the first directional light reaches this point: four lookups half a texel apart, each
        // blending four depth comparisons, give a soft edge a few texels wide.
        float Sunlight()
        {
            vec3 c = fragShadow;
            if (shadowOn == 0 || c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float h = 0.5 * shadowTexel;
            float z = c.z - shadowBias;
            return 0.25 * (texture(shadowMap, vec3(c.x - h, c.y - h, z)) + texture(shadowMap, vec3(c.x + h, c.y - h, z))
                + texture(shadowMap, vec3(c.x - h, c.y + h, z)) + texture(shadowMap, vec3(c.x + h, c.y + h, z)));
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord + uvOffset);
            vec3 albedo = pow(tex.rgb, vec3(2.2)) * tint.rgb;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 diffuse = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 specular = vec3(0.0);
            // Faces turned from the sun get none of it: no need to look up their shadow.
            float sun = lightCount > 0 && dot(n, lightDir[0]) < 0.1 ? Sunlight() : 1.0;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = -lightDir[i];
                float nl = dot(n, l);
                vec3 c = i == 0 ? lightColor[i] * sun : lightColor[i];
                // Wrapped diffuse keeps the terminator soft, as on painted furniture.
                diffuse += c * max((nl + 0.1) / 1.1, 0.0);
                if (nl > 0.0)
                    specular += c * pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.12;
            }
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                // Smooth fall-off that reaches nothing at the range, so a lamp's pool of light has no edge.
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                fade *= fade;
                vec3 l = d / max(dist, 1e-4);
                float nl = dot(n, l);
                diffuse += pointColor[i] * fade * max((nl + 0.1) / 1.1, 0.0);
                if (nl > 0.0)
                    specular += pointColor[i] * fade * pow(max(dot(n, normalize(l + v)), 0.0), 40.0) * 0.12;
            }
            float edge = pow(1.0 - max(dot(n, v), 0.0), 3.0) * rim;
            vec3 color = albedo * diffuse + specular + edge * ambientSky + emissive;
            // A filmic curve: contrast in the mid-tones, highlights roll off instead of clipping.
            color *= 0.8;
            color = clamp((color * (2.51 * color + 0.03)) / (color * (2.43 * color + 0.59) + 0.14), 0.0, 1.0);
            finalColor = vec4(pow(color, vec3(1.0 / 2.2)), tex.a * tint.a);
        }
        """;
}
