namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// GLSL of our shaders. Every mesh is faceted (each triangle has its own corners and its face's normal), so the lit
/// shader lights a whole face once, in its vertex stage, and hands the fragment stage one flat colour factor: the
/// low-poly look costs a multiply per pixel. Fog and the glows' near fade are per vertex too; meshes that span far
/// (the ground) are split finely enough for it.
/// </summary>
internal static class ShaderSources
{
    // Every instanced program takes its matrices at one fixed slot, clear of the mesh's own attributes: raylib points
    // the slot at the instance buffer inside the mesh's vertex array, where a slot the linker chose could be another
    // program's normals or texture coordinates.

    /// <summary>The lit shaders' variants: any mix of these names, each a GLSL define.</summary>
    public const string Instanced = "INSTANCED";

    public const string Textured = "TEXTURED";

    /// <summary>A surface that shows the shadows cast on the ground (see <see cref="SceneRenderer"/>'s shadow pass).</summary>
    public const string Receiver = "RECEIVER";

    /// <summary>The lit vertex stage with the given variant names defined.</summary>
    public static string LitVertex(params string[] defines) => Header(defines) + LitVertexBody;

    /// <summary>The lit fragment stage with the given variant names defined.</summary>
    public static string LitFragment(params string[] defines) => Header(defines) + LitFragmentBody;

    private static string Header(string[] defines)
    {
        var text = "#version 330\n";
        foreach (var d in defines)
        {
            text += "#define " + d + "\n";
        }
        return text;
    }

    // surface: x unlit, yz texture repeats, w additive. shadowArea: xy the map's corner on the ground, zw 1 / its size;
    // shadowSlide: how far a point slides across the ground per unit of height, down the light.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec4 surface;
        uniform vec2 fogRange;
        flat out vec3 fragLight;
        out vec2 fragUv;
        out vec2 fragFade;
        #ifdef RECEIVER
        uniform vec4 shadowArea;
        uniform vec2 shadowSlide;
        flat out vec3 fragSun;
        out vec2 fragShadowUv;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat4 model = matModel;
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // The inverse transpose up to scale, from the columns' cross products: right under any scale.
            mat3 m = mat3(model);
            vec3 n = normalize(mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1])) * vertexNormal);
            vec3 toEye = cameraPosition - world.xyz;
            // A face seen from behind (double-sided, or mirrored by its scale) is lit as seen.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 sun = lightColor * max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragLight = surface.x > 0.5 ? vec3(1.0) : ambient + sun;
            fragUv = vertexTexCoord * surface.yz;
            float distance = length(toEye);
            // Additive surfaces only add light; fogging them would add the fog colour instead.
            float fog = fogRange.y > fogRange.x && surface.w < 0.5 ? clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            // Glows fade out as they come close to the eye, so a halo passing the camera never floods the screen.
            float glow = surface.w > 0.5 ? clamp((distance - 2.0) / 4.0, 0.0, 1.0) : 1.0;
            fragFade = vec2(fog, glow);
        #ifdef RECEIVER
            fragSun = surface.x > 0.5 ? vec3(0.0) : sun;
            fragShadowUv = (world.xz + shadowSlide * world.y - shadowArea.xy) * shadowArea.zw;
        #endif
        }
        """;

    // shadowStrength: the share of the sun a full shadow takes.
    private const string LitFragmentBody = """
        flat in vec3 fragLight;
        in vec2 fragUv;
        in vec2 fragFade;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec3 fogColor;
        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        #ifdef RECEIVER
        uniform sampler2D texture1;
        uniform float shadowStrength;
        flat in vec3 fragSun;
        in vec2 fragShadowUv;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse;
        #ifdef TEXTURED
            base *= texture(texture0, fragUv);
        #endif
            vec3 light = fragLight;
        #ifdef RECEIVER
            // One filtered tap: the map is coarse enough that filtering alone gives the soft edge.
            light -= fragSun * (texture(texture1, fragShadowUv).r * shadowStrength);
        #endif
            vec3 color = mix(base.rgb * light + emission.rgb, fogColor, fragFade.x);
            finalColor = vec4(color, base.a * fragFade.y);
        }
        """;

    /// <summary>
    /// Shadow casters, flattened onto the ground down the light and drawn into the shadow map from above: the map holds
    /// how much of each patch of ground the sun does not reach.
    /// </summary>
    public static string CasterVertex(bool instanced) => Header(instanced ? [Instanced] : []) + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform vec4 shadowArea;
        uniform vec2 shadowSlide;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
            vec2 ground = (world.xz + shadowSlide * world.y - shadowArea.xy) * shadowArea.zw;
            gl_Position = vec4(ground * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string CasterFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The edge filter over the finished 3D picture, in the manner of fast approximate antialiasing: where the brightness
    /// of a pixel and its four neighbours spans a sharp step, the pixel is blended towards the neighbour across the
    /// step, the more the further it stands from their average (a stair step's corner most, a straight run least).
    /// Five reads a pixel, no search along the edge: at the window's size the reads are single texels (the cheapest a
    /// software rasteriser has); a picture <paramref name="stretched"/> over a larger window reads filtered, one of its
    /// own texels apart (<c>texel</c>), which also smooths the stretch.
    /// </summary>
    public static string EdgeFilterFragment(bool stretched) => Header(stretched ? ["STRETCHED"] : []) + """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        #ifdef STRETCHED
        vec3 at(int x, int y) { return texture(texture0, fragTexCoord + vec2(x, y) * texel).rgb; }
        #else
        ivec2 centreTexel;
        vec3 at(int x, int y) { return texelFetch(texture0, centreTexel + ivec2(x, y), 0).rgb; }
        #endif
        void main()
        {
        #ifndef STRETCHED
            centreTexel = ivec2(fragTexCoord * vec2(textureSize(texture0, 0)));
        #endif
            vec3 centre = at(0, 0);
            vec3 n = at(0, -1);
            vec3 s = at(0, 1);
            vec3 e = at(1, 0);
            vec3 w = at(-1, 0);
            float lc = luma(centre);
            float ln = luma(n);
            float ls = luma(s);
            float le = luma(e);
            float lw = luma(w);
            float lo = min(lc, min(min(ln, ls), min(le, lw)));
            float hi = max(lc, max(max(ln, ls), max(le, lw)));
            float range = hi - lo;
            float edge = step(max(0.0312, hi * 0.125), range);
            float share = clamp(abs((ln + ls + le + lw) * 0.25 - lc) / max(range, 1e-4), 0.0, 1.0);
            share = smoothstep(0.0, 1.0, share);
            // The step runs across the axis whose neighbours differ more from the centre; blend towards its steeper side.
            bool acrossRows = abs(ln + ls - 2.0 * lc) >= abs(le + lw - 2.0 * lc);
            vec3 side = acrossRows ? (abs(ln - lc) >= abs(ls - lc) ? n : s) : (abs(le - lc) >= abs(lw - lc) ? e : w);
            finalColor = vec4(mix(centre, side, edge * share * share * 0.5), 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            // On the far plane: drawn after the opaque meshes, it shades only the pixels they left open.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    // x: horizon, y: gradient power, z: star share, w: star brightness.
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform vec4 skyShape;
        out vec4 finalColor;
        float hash(vec3 p)
        {
            p = fract(p * vec3(443.897, 441.423, 437.195));
            p += dot(p, p.yzx + 19.19);
            return fract((p.x + p.y) * p.z);
        }
        void main()
        {
            vec3 d = normalize(direction);
            float t = clamp((d.y - skyShape.x) / (1.0 - skyShape.x), 0.0, 1.0);
            t = pow(t, max(skyShape.y, 0.01));
            vec3 color = mix(skyBottom, skyTop, t);
            if (skyShape.z > 0.0)
            {
                vec3 cell = floor(d * 60.0);
                float h = hash(cell);
                if (h < skyShape.z)
                {
                    vec3 centre = cell + 0.5 + (vec3(hash(cell + 1.7), hash(cell + 3.1), hash(cell + 5.3)) - 0.5) * 0.5;
                    // Measure on the sphere itself: the cell's centre can sit well off the surface.
                    float r = length(d * 60.0 - normalize(centre) * 60.0);
                    float star = smoothstep(0.16, 0.0, r) * skyShape.w * (0.5 + 0.5 * hash(cell + 9.0));
                    color += vec3(star) * smoothstep(-0.05, 0.15, d.y);
                }
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
