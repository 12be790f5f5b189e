/*
 * Compiles eight variants of the lit shader up front and picks one per draw from the material and
 * the kind of draw. SetFrame has to run before a frame's draws: it sends light, eye, fog and
 * shadow values to all the programs and records whether a shadow map exists. Apply then chooses a
 * program, loads the material's values into it and returns it, and the caller draws with its
 * Material. Each program remembers the last material sent, so repeated draws with it skip the
 * uniform uploads.
 */
using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Rendering;
using PlatformMaterial = RoverRocket.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace RoverRocket.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The lit shader's variants, one program each: instanced or not, textured or plain colour, showing the ground's
    /// shadows or not. A plain surface skips the texture fetch, the costliest thing a software rasteriser does per pixel.
    /// </summary>
    private sealed class LitShaders : IDisposable
    {
        /// <summary>
        /// The three bits add up to an index into programs, from 0 to 7, so the array needs a slot
        /// for each combination. The constructor and Apply must read the bits the same way.
        /// </summary>
        private const int InstancedBit = 1;
        private const int TexturedBit = 2;
        private const int ReceiverBit = 4;

        private readonly LitProgram[] programs = new LitProgram[8];
        /// <summary>
        /// Set by SetFrame and read by Apply, so that receiver programs are picked only in frames
        /// that have a shadow map.
        /// </summary>
        private bool shadowsReady;

        public LitShaders()
        {
            for (int i = 0; i < programs.Length; i++)
            {
                // The index spells out the defines: 6 is 2 + 4, so that program is textured and a
                // receiver but not instanced.
                var defines = new List<string>();
                if ((i & InstancedBit) != 0)
                {
                    defines.Add(ShaderSources.Instanced);
                }
                if ((i & TexturedBit) != 0)
                {
                    defines.Add(ShaderSources.Textured);
                }
                if ((i & ReceiverBit) != 0)
                {
                    defines.Add(ShaderSources.Receiver);
                }
                var names = defines.ToArray();
                var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(names), ShaderSources.LitFragment(names));
                programs[i] = new LitProgram(shader, (i & InstancedBit) != 0);
            }
        }

        /// <summary>Single meshes of plain colour, no shadows.</summary>
        public LitProgram Plain => programs[0];

        /// <summary>Sets this frame's light, eye and shadow map (null when none was drawn) in every program.</summary>
        public void SetFrame(Lighting lighting, Vector3 camera, ShadowPass? shadows)
        {
            shadowsReady = shadows is not null;
            // Any variant may be picked later in the frame, and one left out here would draw with
            // an earlier frame's light and camera.
            for (int i = 0; i < programs.Length; i++)
            {
                programs[i].SetFrame(lighting, camera, shadows);
            }
        }

        /// <summary>The program for a material, with the material's colour, texture and uniforms set in it.</summary>
        public LitProgram Apply(PlatformMaterial m, TextureCache textures, bool instanced)
        {
            // A textured, shadow-receiving single mesh gives 2 | 4 = 6; in a frame without a
            // shadow map the same material falls back to 2.
            int index = (instanced ? InstancedBit : 0) | (m.texture is not null ? TexturedBit : 0) | (m.receivesShadows && shadowsReady ? ReceiverBit : 0);
            var program = programs[index];
            program.Apply(m, textures);
            return program;
        }

        public void Dispose()
        {
            foreach (var p in programs)
            {
                p.Dispose();
            }
        }
    }

    /// <summary>Raylib's material and our uniform slots for one lit program.</summary>
    private sealed class LitProgram : IDisposable
    {
        /// <summary>
        /// Uniform locations, looked up once by name. A uniform that the compiled variant does not
        /// use has location -1, and setting it has no effect.
        /// </summary>
        private readonly int lightDirection;
        private readonly int lightColor;
        private readonly int ambientSky;
        private readonly int ambientGround;
        private readonly int cameraPositionLoc;
        private readonly int emission;
        private readonly int surface;
        private readonly int fogColor;
        private readonly int fogRange;
        private readonly int shadowArea;
        private readonly int shadowSlide;
        private readonly int shadowStrength;
        /// <summary>
        /// The material whose uniforms this program now holds, with appliedVersion as the hash of
        /// their values; null forces the next Apply to send them.
        /// </summary>
        private PlatformMaterial? applied;
        private int appliedVersion;
        private RlMaterial material;

        public LitProgram(Shader shader, bool instanced)
        {
            Shader = shader;
            if (instanced)
            {
                // Puts the per-instance matrix attribute in the slot raylib normally uses for the
                // model matrix uniform. Locs is a pointer, so this write through the parameter
                // also reaches the copy kept in Shader.
                shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            }
            lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            cameraPositionLoc = Raylib.GetShaderLocation(shader, "cameraPosition");
            emission = Raylib.GetShaderLocation(shader, "emission");
            surface = Raylib.GetShaderLocation(shader, "surface");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            shadowArea = Raylib.GetShaderLocation(shader, "shadowArea");
            shadowSlide = Raylib.GetShaderLocation(shader, "shadowSlide");
            shadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
            // Gives each program its own native array of maps, so a texture or colour set for one
            // variant does not show in another. Dispose frees that array.
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public Shader Shader { get; }

        public RlMaterial Material => material;

        public void SetFrame(Lighting lighting, Vector3 camera, ShadowPass? shadows)
        {
            Raylib.SetShaderValue(Shader, lightDirection, lighting.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientSky, lighting.ambientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientGround, lighting.ambientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, cameraPositionLoc, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColor, lighting.fogColor, ShaderUniformDataType.Vec3);
            // The end must lie beyond the start; equal or reversed distances, such as 20 and 20,
            // are sent as (0, 0) instead of an empty or negative range.
            var range = lighting.fogEndDistance > lighting.fogStartDistance ? new Vector2(lighting.fogStartDistance, lighting.fogEndDistance) : Vector2.Zero;
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
            // Only variants whose compiled shader uses shadowArea have a location of 0 or more, so
            // the others skip the shadow values.
            if (shadows is not null && shadowArea >= 0)
            {
                Raylib.SetShaderValue(Shader, shadowArea, shadows.Area, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(Shader, shadowSlide, shadows.Slide, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(Shader, shadowStrength, ShadowStrength, ShaderUniformDataType.Float);
                // The shadow map travels in the material's metalness slot, so raylib binds it
                // along with the albedo texture when it draws.
                material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadows.Texture;
            }
            // Materials may have changed since last frame: send them again the first time each is used.
            applied = null;
        }

        public void Apply(PlatformMaterial m, TextureCache textures)
        {
            // Colour and texture sit in raylib's material, not in the uniforms tracked by Version,
            // so they are set before the early return; otherwise a colour changed between two
            // draws of one material would be missed.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToColor(m.color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.texture);
            int version = Version(m);
            // Both tests are needed: the first notices a different material, the second the same
            // one edited since its last use in this frame.
            if (applied == m && appliedVersion == version)
            {
                return;
            }
            applied = m;
            appliedVersion = version;
            // Packs four settings into one uniform: unlit with a texture scale of (2, 3) and no
            // additive blending gives (1, 2, 3, 0). The last is 1 only if the material is both
            // transparent and additive.
            var s = new Vector4(m.unlit ? 1f : 0f, m.textureScale.X, m.textureScale.Y, m.transparent && m.additive ? 1f : 0f);
            // A material that does not glow sends zeros, which clears the emission left by the one
            // before it.
            var e = m.emissive ? new Vector4(m.emissionColor, 0f) : Vector4.Zero;
            Raylib.SetShaderValue(Shader, surface, s, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, emission, e, ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            // Frees the shader and the maps array only. The textures in those maps come from the
            // texture cache and the shadow pass, so they are not unloaded with the program.
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(material.Maps);
        }

        // The uniform-backed fields, folded so a change between two uses of one material is noticed.
        private static int Version(PlatformMaterial m) =>
            HashCode.Combine(m.unlit, m.emissive, m.emissionColor, m.textureScale, m.transparent && m.additive);
    }
}
