/*
 * Holds the GLSL text that SceneRenderer compiles into three programs: LitVertex and
 * LitInstancedVertex each linked with the one LitFragment, and SkyVertex with SkyFragment. Both
 * lit vertex stages must therefore write the same fragWorld and fragUv, or single and instanced
 * meshes would shade differently. SceneRenderer finds its own uniforms and the instanceTransform
 * attribute by name, so a rename here must be made there too. The other inputs, such as
 * vertexPosition, mvp, texture0 and colDiffuse, carry raylib's default names, which it binds by
 * itself.
 */
namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// GLSL of our shaders. The lit shader gets each face's normal from screen-space derivatives of the world position, so
/// every mesh shades flat per triangle (the low-poly look) whatever normals it carries.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Passes the position on in world space because the fragment stage takes the face normal, fog
    /// and glow distances from it. Here mvp already includes the model matrix, so it multiplies the
    /// raw vertex position, not fragWorld.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec2 fragUv;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Per-instance model matrices arrive as an attribute; mvp then holds view and projection only.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragUv;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// LitShader.Apply packs surface as x = unlit, yz = texture scale, w = additive. The normal is
    /// turned towards the camera, so both sides of a double-sided face are lit. Unlit surfaces skip
    /// sun and ambient but still take emission and fog. Fog grows linearly: with a range of 10 to
    /// 50, a point 20 away is a quarter fog; SetFrame sends a zero range to turn it off. An
    /// additive surface is invisible up to 2 units from the camera, half strength at 4 and full
    /// from 6.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec4 emission;
        uniform vec4 surface;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv * surface.yz) * colDiffuse;
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
            if (dot(n, cameraPosition - fragWorld) < 0.0) n = -n;
            vec3 color = base.rgb;
            if (surface.x < 0.5)
            {
                float sun = max(dot(n, -lightDirection), 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + lightColor * sun);
            }
            color += emission.rgb;
            // Additive surfaces only add light; fogging them would add the fog colour instead.
            if (fogRange.y > fogRange.x && surface.w < 0.5)
            {
                float f = clamp((length(cameraPosition - fragWorld) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            float alpha = base.a;
            // Glows fade out as they come close to the eye, so a halo passing the camera never floods the screen.
            if (surface.w > 0.5)
            {
                alpha *= clamp((length(cameraPosition - fragWorld) - 2.0) / 4.0, 0.0, 1.0);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// Takes the direction from the untransformed vertex, so the sky's radius and the camera's
    /// position don't affect the pattern. This relies on DrawSky centring the sphere on the camera;
    /// SkyFragment normalises the result, since interpolation across a facet shortens it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
