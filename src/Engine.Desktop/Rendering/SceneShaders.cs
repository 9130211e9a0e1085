/*
 * Holds the GLSL text of three vertex and fragment pairs: light per pixel, light per corner, and
 * depth only. The vertex stages share the Instanced header, while the outputs of a vertex stage
 * must match the inputs of its fragment stage by name and type. Both lit pairs carry their own
 * copy of the ambient, sun, wrap and fog formulas, so a change to one has to be repeated in the
 * other or copies will change look when they switch between them. The per-corner pair takes a
 * single shadow sample with a fixed bias, where the per-pixel pair filters nine.
 */
namespace Engine.Desktop.Rendering;

/// <summary>GLSL 330 sources of the instanced scene shaders. Attribute locations are fixed so every mesh array works with both.</summary>
internal static class SceneShaders
{
    /// <summary>
    /// Comes first in each vertex shader because GLSL wants #version ahead of any other code.
    /// Locations 0 to 2 are mesh data and 8 to 14 belong to the copy. A mat4 attribute fills four
    /// locations in a row, so instanceTransform takes 8 to 11 and the colour can start no lower
    /// than 12. Whoever sets up the vertex arrays must use these same numbers.
    /// </summary>
    const string Instanced = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceUv;
        layout(location = 14) in vec4 instanceFlags;
        """;

    /// <summary>
    /// Under a scale of (2, 1, 1) the cofactor matrix is diag(1, 2, 2), so normal (1, 1, 0) becomes
    /// (1, 2, 0), still square to the stretched slope (2, -1, 0). The sign factor turns normals
    /// back outward for mirrored copies; an axis scaled to zero makes it 0, and the fragment shader
    /// then falls back to straight up. Tiling and offset apply before v is flipped: v = 0.25 with
    /// scale 1 and offset 0 samples at 0.75.
    /// </summary>
    public const string LitVertex = Instanced + """

        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragLight;
        out vec2 fragFlags;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 basis = mat3(instanceTransform);
            // the inverse transpose keeps normals square to surfaces under uneven scale; its
            // cofactor form is the same up to a factor (the fragment shader normalises) and far cheaper
            // for a software rasteriser than a full inverse per vertex
            vec3 a = basis[0], b = basis[1], c = basis[2];
            mat3 cofactor = mat3(cross(b, c), cross(c, a), cross(a, b));
            fragNormal = cofactor * vertexNormal * sign(dot(a, cross(b, c)));
            vec2 uv = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            fragColor = instanceColor;
            fragWorld = world.xyz;
            fragLight = lightViewProjection * world;
            fragFlags = instanceFlags.xy;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Flag y above 0.5 turns lighting on and flag x lets the copy receive shadows; fog applies
    /// either way and alpha is left alone. lightDirection must have unit length, since it is not
    /// normalised here. In shadowAt the weights add up to 2 each way, 4 in all, hence the final
    /// 0.25: at x = 10.25 texels it reads texels 9, 10 and 11 with weights 0.75, 1 and 0.25. Points
    /// outside the map count as lit. Linear fog from 10 to 30 gives 0.25 at distance 15, and the
    /// 1e-4 floor avoids dividing by zero when start equals end.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragLight;
        in vec2 fragFlags;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform vec2 shadowTexel;
        uniform vec3 lightDirection;   // the way the light travels
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec2 lightBalance;     // x: share of the ambient light, y: share of the sun
        uniform vec4 fogColor;         // a: 1 when fog is on
        uniform vec4 fogParams;        // x: mode (0 linear, 1 exp, 2 exp2), y: start, z: end, w: density
        out vec4 finalColor;

        float shadowAt(vec3 n, vec3 l)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, l), 0.0, 1.0);
            float z = p.z - (0.0008 + 0.0025 * slope);
            // the share of a two-texel box around the point that sees the light: the three texels it
            // touches each way, the outer ones weighted by how far the box reaches into them, so the
            // edge ramps over two texels and follows the caster's outline, not the texel grid
            vec2 x = p.xy / shadowTexel;
            vec2 g = fract(x);
            vec2 base = (floor(x) - 0.5) * shadowTexel;
            vec3 wx = vec3(1.0 - g.x, 1.0, g.x);
            vec3 wy = vec3(1.0 - g.y, 1.0, g.y);
            float lit = 0.0;
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                {
                    float seen = z > texture(shadowMap, base + vec2(float(i), float(j)) * shadowTexel).r ? 0.0 : 1.0;
                    lit += wx[i] * wy[j] * seen;
                }
            return lit * 0.25;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * fragColor;
            vec3 color = albedo.rgb;
            if (fragFlags.y > 0.5)
            {
                vec3 n = fragNormal;
                float len = length(n);
                n = len > 1e-6 ? n / len : vec3(0.0, 1.0, 0.0);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -lightDirection;
                float diffuse = max(dot(n, l), 0.0);
                float shadow = 1.0;
                if (shadowsOn == 1 && fragFlags.x > 0.5 && diffuse > 0.0) shadow = shadowAt(n, l);
                vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                // a touch of light wrapping past the terminator keeps the dark sides from going flat
                float wrap = max(dot(n, l) * 0.5 + 0.5, 0.0) * 0.12;
                color = albedo.rgb * (ambient * lightBalance.x + lightColor * lightBalance.y * (diffuse * shadow + wrap));
            }
            if (fogColor.a > 0.5)
            {
                float d = distance(fragWorld, cameraPosition);
                float f = fogParams.x < 0.5 ? clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0)
                        : fogParams.x < 1.5 ? 1.0 - exp(-fogParams.w * d)
                        : 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
                color = mix(color, fogColor.rgb, f);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// The same light worked out per corner instead of per pixel, for copies a few pixels across:
    /// a handful of values to interpolate leaves the rasteriser far less to do per tiny triangle.
    /// </summary>
    public const string VertexLitVertex = Instanced + """

        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec2 lightBalance;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 a = instanceTransform[0].xyz, b = instanceTransform[1].xyz, c = instanceTransform[2].xyz;
            vec3 n = mat3(cross(b, c), cross(c, a), cross(a, b)) * vertexNormal * sign(dot(a, cross(b, c)));
            float len = length(n);
            n = len > 1e-6 ? n / len : vec3(0.0, 1.0, 0.0);
            vec3 light = vec3(1.0);
            if (instanceFlags.y > 0.5)
            {
                vec3 l = -lightDirection;
                float diffuse = max(dot(n, l), 0.0);
                float shadow = 1.0;
                if (shadowsOn == 1 && instanceFlags.x > 0.5 && diffuse > 0.0)
                {
                    vec4 s = lightViewProjection * world;
                    vec3 p = s.xyz / s.w * 0.5 + 0.5;
                    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                        shadow = p.z - 0.002 > textureLod(shadowMap, p.xy, 0.0).r ? 0.0 : 1.0;
                }
                vec3 ambient = n.y >= 0.0 ? mix(ambientEquator, ambientSky, n.y) : mix(ambientEquator, ambientGround, -n.y);
                float wrap = max(dot(n, l) * 0.5 + 0.5, 0.0) * 0.12;
                light = ambient * lightBalance.x + lightColor * lightBalance.y * (diffuse * shadow + wrap);
            }
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
            float fog = 0.0;
            if (fogColor.a > 0.5)
            {
                float d = distance(world.xyz, cameraPosition);
                fog = fogParams.x < 0.5 ? clamp((d - fogParams.y) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0)
                    : fogParams.x < 1.5 ? 1.0 - exp(-fogParams.w * d)
                    : 1.0 - exp(-(fogParams.w * d) * (fogParams.w * d));
            }
            fragFog = fog;
            vec2 uv = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Light is already multiplied into fragColor, which for unlit copies is the plain instance
    /// colour. Fog cannot be folded in the same way, because it must be mixed in after the texture;
    /// its amount therefore travels separately. With fog off that amount is 0, so fogColor has no
    /// effect and its alpha needs no test here.
    /// </summary>
    public const string VertexLitFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
            finalColor = vec4(mix(c.rgb, fogColor.rgb, fragFog), c.a);
        }
        """;

    /// <summary>
    /// Shadow comparisons only line up if viewProjection here is the same matrix the lit shaders
    /// receive as lightViewProjection, with the copies placed by the same instanceTransform.
    /// Texture coordinates are not passed on, so a copy with a partly transparent texture still
    /// casts the shadow of its full geometry.
    /// </summary>
    public const string DepthVertex = Instanced + """

        uniform mat4 viewProjection;
        void main()
        {
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The depth that matters is written by the rasteriser from gl_Position, not by this code. The
    /// white output only lands somewhere when the framebuffer has a colour target, which ShadowMap
    /// adds if depth alone is incomplete.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
