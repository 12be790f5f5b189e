using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Rendering;
using RlMaterial = Raylib_cs.Material;

namespace RoverRocket.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>A sun lower than this (the light's downward share) casts no shadows: they would stretch across the ground.</summary>
    private const float LowestShadowSun = 0.2f;

    /// <summary>A blob's half width against its caster's: the blob's soft rim reaches past the caster's edge.</summary>
    private const float BlobShare = 1.25f;

    /// <summary>
    /// The shadows on the ground: every opaque lit mesh that does not itself receive shadows is flattened onto the
    /// ground down the light into a map seen from straight above (its shape at Medium and High, a soft blob at Low);
    /// surfaces that receive shadows (<see cref="Material.receivesShadows"/>) read how much sun the map leaves them.
    /// Drawn before the view, into its own target; drawing only, so nothing the game keeps depends on it.
    /// </summary>
    private void DrawShadowMap(Lighting lighting)
    {
        shadows.Ready = false;
        ShadowCasters = 0;
        ShadowTriangles = 0;
        int size = detail.ShadowMapSize;
        var light = lighting.LightDirection;
        if (!ShadowsOn || size <= 0 || -light.Y < LowestShadowSun || !GroundInView(out var area))
        {
            return;
        }
        var slide = new Vector2(light.X, light.Z) / -light.Y;
        shadows.Area = area;
        shadows.Slide = slide;
        var target = shadows.Target(size);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        float blobsUnder = float.MaxValue;
        if (detail.ShadowShapes)
        {
            DrawCasterShapes(SmallCasterRadius);
            blobsUnder = SmallCasterRadius;
        }
        DrawCasterBlobs(size, blobsUnder);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        shadows.Ready = ShadowCasters > 0;
        ShadowTriangles = TrianglesDrawn;
    }

    /// <summary>
    /// Casters smaller than this (bounding radius, world units) cast a blob even where the others cast their shape: a
    /// gem's or a stone's shadow is a soft spot either way, and the truck's load alone would be most of the map's triangles.
    /// </summary>
    private const float SmallCasterRadius = 0.5f;

    /// <summary>A caster lower than this share of its width casts no blob.</summary>
    private const float FlatShare = 0.25f;

    /// <summary>How much of the sun a full shadow takes away.</summary>
    private const float ShadowStrength = 0.75f;

    private static bool IsCaster(in MeshDraw draw) => draw.Material is { receivesShadows: false, unlit: false };

    /// <summary>
    /// The square of ground the map covers: round every receiving surface in view (its corner and 1 / its side in
    /// <paramref name="area"/>); false when none is in view.
    /// </summary>
    private bool GroundInView(out Vector4 area)
    {
        area = default;
        var list = drawList.Opaque;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < list.Length; i++)
        {
            if (!list[i].Material.receivesShadows || list[i].Material.unlit)
            {
                continue;
            }
            // The unit mesh's box through the world matrix (row vectors): its half extents along X and Z.
            ref readonly var m = ref list[i].World;
            float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
            float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
            minX = MathF.Min(minX, m.M41 - hx);
            maxX = MathF.Max(maxX, m.M41 + hx);
            minZ = MathF.Min(minZ, m.M43 - hz);
            maxZ = MathF.Max(maxZ, m.M43 + hz);
        }
        if (minX > maxX)
        {
            return false;
        }
        float side = MathF.Max(1e-3f, MathF.Max(maxX - minX, maxZ - minZ));
        float cx = (minX + maxX) * 0.5f;
        float cz = (minZ + maxZ) * 0.5f;
        area = new Vector4(cx - side * 0.5f, cz - side * 0.5f, 1f / side, 1f / side);
        return true;
    }

    // Grouped by mesh, whatever the material: the map takes only where a caster is. Round meshes cast with their
    // middle detail; under the soft edge nobody tells the facets.
    private void DrawCasterShapes(float minRadius)
    {
        var list = drawList.Opaque;
        if (instanceTransforms.Length < list.Length)
        {
            instanceTransforms = new Matrix4x4[Math.Max(list.Length, instanceTransforms.Length * 2)];
        }
        for (int kind = 0; kind < MeshShapes.Count; kind++)
        {
            int count = 0;
            for (int i = 0; i < list.Length; i++)
            {
                if ((int)list[i].Mesh == kind && list[i].Radius >= minRadius && IsCaster(list[i]))
                {
                    instanceTransforms[count++] = RaylibConvert.ToRaylib(list[i].World);
                }
            }
            if (count == 0)
            {
                continue;
            }
            var mesh = meshes[(MeshKind)kind, MeshLibrary.HasDetails((MeshKind)kind) ? 1 : 0];
            if (count >= InstancingMinRun)
            {
                shadows.SetArea(instanced: true);
                Raylib.DrawMeshInstanced(mesh, shadows.InstancedCaster, instanceTransforms, count);
                DrawCalls++;
            }
            else
            {
                shadows.SetArea(instanced: false);
                for (int k = 0; k < count; k++)
                {
                    Raylib.DrawMesh(mesh, shadows.Caster, instanceTransforms[k]);
                    DrawCalls++;
                }
            }
            ShadowCasters += count;
            TrianglesDrawn += (long)mesh.TriangleCount * count;
        }
    }

    // One soft ellipse per caster where its middle falls down the light, long along the light as a ball's shadow is.
    private void DrawCasterBlobs(int size, float maxRadius)
    {
        var list = drawList.Opaque;
        var area = shadows.Area;
        var slide = shadows.Slide;
        float slideLength = slide.Length();
        var along = slide.LengthSquared() > 1e-8f ? Vector2.Normalize(slide) : Vector2.UnitX;
        var across = new Vector2(-along.Y, along.X);
        // Map pixels per world unit; the target's rows run from the far edge (v = 1) down, so Z flips.
        float scale = area.Z * size;
        var flip = new Vector2(1f, -1f);
        var a = along * flip;
        var b = across * flip;
        var tex = textures.Get(TextureImages.ShadowBlob);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int start = 0; start < list.Length; start += QuadsPerChunk)
        {
            int end = Math.Min(list.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            for (int i = start; i < end; i++)
            {
                if (list[i].Radius >= maxRadius || !IsCaster(list[i]))
                {
                    continue;
                }
                // The unit mesh's box through the world matrix: its half extents across the ground and up.
                ref readonly var m = ref list[i].World;
                float up = 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
                float wide = 0.5f * MathF.Max(MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31), MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
                // Something flat lying on the ground (a crater's rim) would cast its blob over its own middle.
                if (up < FlatShare * wide)
                {
                    continue;
                }
                var c = m.Translation;
                // Across the light as wide as the caster; along it, as long as its height reaches down the light.
                float halfAcross = wide * BlobShare;
                float halfAlong = halfAcross + up * slideLength;
                var ground = new Vector2(c.X + slide.X * c.Y - area.X, c.Z + slide.Y * c.Y - area.Y) * scale;
                var centre = new Vector2(ground.X, size - ground.Y);
                var ax = a * (halfAlong * scale);
                var bx = b * (halfAcross * scale);
                BlobCorner(centre - ax - bx, 0f, 0f);
                BlobCorner(centre - ax + bx, 0f, 1f);
                BlobCorner(centre + ax + bx, 1f, 1f);
                BlobCorner(centre + ax - bx, 1f, 0f);
                ShadowCasters++;
                TrianglesDrawn += 2;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        DrawCalls++;
    }

    private static void BlobCorner(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>The shadow map's target, the caster programs and this frame's map placement.</summary>
    private sealed class ShadowPass : IDisposable
    {
        private readonly Shader casterShader;
        private readonly Shader instancedShader;
        private readonly int areaLoc;
        private readonly int slideLoc;
        private readonly int instancedAreaLoc;
        private readonly int instancedSlideLoc;
        private RlMaterial caster;
        private RlMaterial instancedCaster;
        private RenderTexture2D? target;

        public ShadowPass()
        {
            casterShader = Raylib.LoadShaderFromMemory(ShaderSources.CasterVertex(instanced: false), ShaderSources.CasterFragment);
            instancedShader = Raylib.LoadShaderFromMemory(ShaderSources.CasterVertex(instanced: true), ShaderSources.CasterFragment);
            instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
            areaLoc = Raylib.GetShaderLocation(casterShader, "shadowArea");
            slideLoc = Raylib.GetShaderLocation(casterShader, "shadowSlide");
            instancedAreaLoc = Raylib.GetShaderLocation(instancedShader, "shadowArea");
            instancedSlideLoc = Raylib.GetShaderLocation(instancedShader, "shadowSlide");
            caster = Raylib.LoadMaterialDefault();
            caster.Shader = casterShader;
            instancedCaster = Raylib.LoadMaterialDefault();
            instancedCaster.Shader = instancedShader;
        }

        /// <summary>A map was drawn this frame and holds at least one shadow.</summary>
        public bool Ready { get; set; }

        /// <summary>The map's corner on the ground (x, z) and 1 / its side (twice), in world units.</summary>
        public Vector4 Area { get; set; }

        /// <summary>How far a point slides across the ground (x, z) per unit of height, following the light down.</summary>
        public Vector2 Slide { get; set; }

        public Texture2D Texture => target!.Value.Texture;

        public RlMaterial Caster => caster;

        public RlMaterial InstancedCaster => instancedCaster;

        /// <summary>The map's target at <paramref name="size"/> texels a side, made again when the size changes.</summary>
        public RenderTexture2D Target(int size)
        {
            if (target is { } made && made.Texture.Width == size)
            {
                return made;
            }
            Release();
            var fresh = Raylib.LoadRenderTexture(size, size);
            Raylib.SetTextureFilter(fresh.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(fresh.Texture, TextureWrap.Clamp);
            target = fresh;
            return fresh;
        }

        public void SetArea(bool instanced)
        {
            var shader = instanced ? instancedShader : casterShader;
            Raylib.SetShaderValue(shader, instanced ? instancedAreaLoc : areaLoc, Area, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, instanced ? instancedSlideLoc : slideLoc, Slide, ShaderUniformDataType.Vec2);
        }

        public void Dispose()
        {
            Release();
            Raylib.UnloadShader(casterShader);
            Raylib.UnloadShader(instancedShader);
            Raylib.MemFree(caster.Maps);
            Raylib.MemFree(instancedCaster.Maps);
        }

        private void Release()
        {
            if (target is { } old)
            {
                Raylib.UnloadRenderTexture(old);
                target = null;
            }
        }
    }
}
