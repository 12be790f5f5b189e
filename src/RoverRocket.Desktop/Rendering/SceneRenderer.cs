using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using PlatformMaterial = RoverRocket.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D content through one camera: sky, opaque meshes (runs of the same mesh and material in one
/// instanced call), then blended meshes, lines and particles far to near. Needs an open window; owns its GPU resources.
/// The world is left-handed and OpenGL right-handed, so the view flips Z: +X stays on the right of the screen and every
/// pixel lands where <see cref="Camera.WorldToScreenPoint"/> says. That mirror also turns front faces clockwise, so culling
/// drops GL's "front" faces while meshes draw.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Default for <see cref="InstancingMinRun"/>.</summary>
    public const int DefaultInstancingMinRun = 6;

    /// <summary>Default for <see cref="SmallSpherePixels"/>.</summary>
    public const float DefaultSmallSpherePixels = 6f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly MeshLibrary meshes = new();
    private readonly TextureCache textures = new();
    private readonly DrawList drawList = new();
    private readonly LitShader lit;
    private readonly LitShader litInstanced;
    private readonly Shader skyShader;
    private readonly int skyTopLoc;
    private readonly int skyBottomLoc;
    private readonly int skyShapeLoc;
    private RlMaterial skyMaterial;
    private Matrix4x4[] instanceTransforms = new Matrix4x4[256];
    private Vector3 cameraPosition;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    private float pixelsPerUnitAtDepthOne;
    private float nearClip;
    private RenderTexture2D? target;
    private GraphicsDetail detail = GraphicsDetail.Of(GraphicsLevel.High);
    private bool disposed;

    public SceneRenderer()
    {
        lit = new LitShader(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment), instanced: false);
        litInstanced = new LitShader(Raylib.LoadShaderFromMemory(ShaderSources.LitInstancedVertex, ShaderSources.LitFragment), instanced: true);
        skyShader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyTopLoc = Raylib.GetShaderLocation(skyShader, "skyTop");
        skyBottomLoc = Raylib.GetShaderLocation(skyShader, "skyBottom");
        skyShapeLoc = Raylib.GetShaderLocation(skyShader, "skyShape");
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
    }

    /// <summary>Runs of the same mesh and material at least this long are drawn with one instanced call; <see cref="int.MaxValue"/> turns instancing off.</summary>
    public int InstancingMinRun { get; set; } = DefaultInstancingMinRun;

    /// <summary>
    /// Spheres under this radius on screen, in pixels, draw with fewer facets, and under half of it with fewer still: a
    /// software rasteriser pays for every triangle, and at that size the facets are too small to see. 0 turns it off.
    /// </summary>
    public float SmallSpherePixels { get; set; } = DefaultSmallSpherePixels;

    /// <summary>
    /// What the graphics level changes in drawing: the small-sphere size above, and how many glow halos and particles
    /// are drawn. Multisampling belongs to the window and is not set here.
    /// </summary>
    public GraphicsDetail Detail
    {
        get => detail;
        set
        {
            detail = value;
            SmallSpherePixels = value.SmallSpherePixels;
        }
    }

    /// <summary>Glow halos (plain additive spheres) the last <see cref="Draw"/> drew as sprites.</summary>
    public int HalosDrawn { get; private set; }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes drawn by the last <see cref="Draw"/>, instanced or not.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Meshes the last <see cref="Draw"/> drew with fewer facets than their full mesh (see <see cref="SmallSpherePixels"/>).</summary>
    public int CoarseMeshesDrawn { get; private set; }

    /// <summary>Meshes the last <see cref="Draw"/> left out as outside the view.</summary>
    public int MeshesCulled => drawList.CulledCount;

    /// <summary>The lit shader for single meshes (benchmarks compare against it).</summary>
    public Shader LitShaderHandle => lit.Shader;

    /// <summary>The shared mesh of a kind.</summary>
    public Mesh MeshOf(MeshKind kind) => meshes[kind];

    /// <summary>
    /// Clears the view and draws <paramref name="scene"/> through <paramref name="camera"/> on a <paramref name="width"/> by
    /// <paramref name="height"/> pixel view, the picture moved by <paramref name="nudgePixels"/> (x right, y down; a shake
    /// the camera never sees). Call between BeginDrawing and EndDrawing; leaves raylib's 2D state as it found it.
    /// </summary>
    public void Draw(Scene scene, Camera camera, int width, int height, Vector2 nudgePixels = default)
    {
        float aspect = height <= 0 ? 1f : (float)width / height;
        drawList.Build(scene, camera, aspect);
        DrawCalls = 0;
        MeshesDrawn = 0;
        CoarseMeshesDrawn = 0;
        HalosDrawn = 0;
        SceneWidth = width;
        SceneHeight = height;

        var t = camera.Transform;
        cameraPosition = t.Position;
        cameraRight = t.Right;
        cameraUp = t.Up;
        nearClip = camera.nearClip;
        pixelsPerUnitAtDepthOne = height * 0.5f / MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad);

        Rlgl.DrawRenderBatchActive();
        var saved2DProjection = Rlgl.GetMatrixProjection();
        var saved2DView = Rlgl.GetMatrixModelview();
        var projection = Projection(camera, aspect);
        if (nudgePixels != Vector2.Zero && width > 0 && height > 0)
        {
            // Moves the projected picture after the divide by depth, so near and far shift alike, as a screen would.
            projection *= Matrix4x4.CreateTranslation(2f * nudgePixels.X / width, -2f * nudgePixels.Y / height, 0f);
        }
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(GlView(camera)));

        var sky = drawList.Sky;
        Raylib.ClearBackground(sky is null ? RaylibConvert.ToColor(camera.clearColor) : RaylibConvert.ToColor(sky.material.bottomColor));
        if (sky is not null)
        {
            DrawSky(sky.material, camera);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        var lighting = Lighting.Of(scene);
        lit.SetFrame(lighting, cameraPosition);
        litInstanced.SetFrame(lighting, cameraPosition);
        DrawOpaque();
        DrawTransparent();

        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DView);
    }

    /// <summary>
    /// Like <see cref="Draw"/>, but at the smaller size <see cref="Detail"/> allows for a window this large, into a render
    /// target stretched over the window; at full size it draws straight to the window. Call between BeginDrawing and
    /// EndDrawing, before the interface.
    /// </summary>
    public void DrawScaled(Scene scene, Camera camera, int width, int height, Vector2 nudgePixels = default)
    {
        var (w, h) = detail.SceneSize(width, height);
        if (w == width && h == height)
        {
            Draw(scene, camera, width, height, nudgePixels);
            return;
        }
        if (!target.HasValue || target.Value.Texture.Width != w || target.Value.Texture.Height != h)
        {
            ReleaseTarget();
            var made = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
            target = made;
        }
        var rt = target.Value;
        Raylib.BeginTextureMode(rt);
        Draw(scene, camera, w, h, nudgePixels * (w / (float)width));
        Raylib.EndTextureMode();
        // Render targets come out upside down.
        Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        DrawCalls++;
        SceneWidth = w;
        SceneHeight = h;
    }

    /// <summary>Pixels across and down of the last 3D view drawn.</summary>
    public int SceneWidth { get; private set; }

    public int SceneHeight { get; private set; }

    private void ReleaseTarget()
    {
        if (target is { } old)
        {
            Raylib.UnloadRenderTexture(old);
            target = null;
        }
    }

    /// <summary>OpenGL projection (row-vector) matching <see cref="Camera.ProjectToViewport"/>: depth -1..1 from near to far.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float f = 1f / MathF.Tan(camera.fieldOfView * 0.5f * EulerMath.Deg2Rad);
        float n = camera.nearClip;
        float fa = camera.farClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (fa + n) / (n - fa), -1f,
            0f, 0f, 2f * fa * n / (n - fa), 0f);
    }

    /// <summary>The camera's view (row-vector) into OpenGL eye space: ours looks down +Z, GL's down -Z.</summary>
    public static Matrix4x4 GlView(Camera camera) => camera.ViewMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        ReleaseTarget();
        textures.Dispose();
        meshes.Dispose();
        lit.Dispose();
        litInstanced.Dispose();
        Raylib.UnloadShader(skyShader);
        Raylib.MemFree(skyMaterial.Maps);
    }

    private void DrawSky(SkyMaterial sky, Camera camera)
    {
        // Drawn first with no depth at all, so it sits behind everything at any radius inside the clip range.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValue(skyShader, skyTopLoc, sky.topColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyBottomLoc, sky.bottomColor, ShaderUniformDataType.Vec3);
        var shape = new Vector4(sky.horizon, sky.gradientPower, sky.stars ? Math.Clamp(sky.starDensity, 0f, 1f) : 0f, sky.starBrightness);
        Raylib.SetShaderValue(skyShader, skyShapeLoc, shape, ShaderUniformDataType.Vec4);
        float radius = (camera.nearClip + camera.farClip) * 0.5f;
        var model = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(cameraPosition);
        Raylib.DrawMesh(meshes[MeshKind.Sphere], skyMaterial, RaylibConvert.ToRaylib(model));
        DrawCalls++;
        Rlgl.EnableDepthMask();
    }

    /// <summary>A run of opaque meshes of one material and mesh kind, and the far edge of its nearest mesh.</summary>
    private struct OpaqueRun
    {
        public int Start;
        public int End;
        public float Near;
    }

    private static readonly Comparison<OpaqueRun> NearFirst = static (a, b) => a.Near.CompareTo(b.Near);
    private OpaqueRun[] runs = new OpaqueRun[64];

    // Runs are drawn nearest first, so the depth test spares the rasteriser what they hide (the ground under the rest);
    // a run is ranked by the far edge of its nearest mesh, which puts the wide ground last.
    private void DrawOpaque()
    {
        var list = drawList.Opaque;
        int count = 0;
        int i = 0;
        while (i < list.Length)
        {
            var material = list[i].Material;
            var kind = list[i].Mesh;
            float near = list[i].Depth + list[i].Radius;
            int end = i + 1;
            while (end < list.Length && list[end].Material == material && list[end].Mesh == kind)
            {
                near = MathF.Min(near, list[end].Depth + list[end].Radius);
                end++;
            }
            if (count == runs.Length)
            {
                Array.Resize(ref runs, count * 2);
            }
            runs[count++] = new OpaqueRun { Start = i, End = end, Near = near };
            i = end;
        }
        runs.AsSpan(0, count).Sort(NearFirst);
        for (int r = 0; r < count; r++)
        {
            var run = runs[r];
            var kind = list[run.Start].Mesh;
            SetDoubleSided(list[run.Start].Material.doubleSided);
            int details = MeshLibrary.HasDetails(kind) ? MeshLibrary.SphereDetails : 1;
            for (int detail = 0; detail < details; detail++)
            {
                DrawRun(list, run.Start, run.End, detail);
            }
        }
        SetDoubleSided(false);
    }

    /// <summary>
    /// Draws the meshes of one material and mesh kind from <paramref name="start"/> to <paramref name="end"/> that are
    /// at <paramref name="detail"/>: in one instanced call when there are enough of them, else one call each.
    /// </summary>
    private void DrawRun(ReadOnlySpan<MeshDraw> list, int start, int end, int detail)
    {
        if (instanceTransforms.Length < end - start)
        {
            instanceTransforms = new Matrix4x4[Math.Max(end - start, instanceTransforms.Length * 2)];
        }
        int count = 0;
        for (int k = start; k < end; k++)
        {
            if (DetailOf(list[k]) == detail)
            {
                instanceTransforms[count++] = RaylibConvert.ToRaylib(list[k].World);
            }
        }
        if (count == 0)
        {
            return;
        }
        var material = list[start].Material;
        var mesh = meshes[list[start].Mesh, detail];
        if (count >= InstancingMinRun)
        {
            litInstanced.Apply(material, textures);
            Raylib.DrawMeshInstanced(mesh, litInstanced.Material, instanceTransforms, count);
            DrawCalls++;
        }
        else
        {
            lit.Apply(material, textures);
            for (int k = 0; k < count; k++)
            {
                Raylib.DrawMesh(mesh, lit.Material, instanceTransforms[k]);
                DrawCalls++;
            }
        }
        MeshesDrawn += count;
        if (detail > 0)
        {
            CoarseMeshesDrawn += count;
        }
    }

    /// <summary>Which of the mesh's details to draw it at: 0 for full, higher for a sphere only a few pixels across.</summary>
    private int DetailOf(in MeshDraw draw)
    {
        if (!MeshLibrary.HasDetails(draw.Mesh) || draw.Depth <= 0f)
        {
            return 0;
        }
        float pixels = draw.Radius * pixelsPerUnitAtDepthOne / draw.Depth;
        return pixels >= SmallSpherePixels ? 0 : pixels >= SmallSpherePixels * 0.5f ? 1 : 2;
    }

    private bool doubleSided;

    private void SetDoubleSided(bool value)
    {
        if (value == doubleSided)
        {
            return;
        }
        doubleSided = value;
        if (value)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Raylib's material and our uniform slots for one of the two lit shaders.</summary>
    private sealed class LitShader : IDisposable
    {
        private readonly int lightDirection;
        private readonly int lightColor;
        private readonly int ambientSky;
        private readonly int ambientGround;
        private readonly int cameraPositionLoc;
        private readonly int emission;
        private readonly int surface;
        private readonly int fogColor;
        private readonly int fogRange;
        private PlatformMaterial? applied;
        private int appliedVersion;
        private RlMaterial material;

        public LitShader(Shader shader, bool instanced)
        {
            Shader = shader;
            if (instanced)
            {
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
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        public Shader Shader { get; }

        public RlMaterial Material => material;

        public void SetFrame(Lighting lighting, Vector3 camera)
        {
            Raylib.SetShaderValue(Shader, lightDirection, lighting.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientSky, lighting.ambientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, ambientGround, lighting.ambientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, cameraPositionLoc, camera, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, fogColor, lighting.fogColor, ShaderUniformDataType.Vec3);
            var range = lighting.fogEndDistance > lighting.fogStartDistance ? new Vector2(lighting.fogStartDistance, lighting.fogEndDistance) : Vector2.Zero;
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
            // Materials may have changed since last frame: send them again the first time each is used.
            applied = null;
        }

        public void Apply(PlatformMaterial m, TextureCache textures)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToColor(m.color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(m.texture);
            int version = Version(m);
            if (applied == m && appliedVersion == version)
            {
                return;
            }
            applied = m;
            appliedVersion = version;
            var s = new Vector4(m.unlit ? 1f : 0f, m.textureScale.X, m.textureScale.Y, m.transparent && m.additive ? 1f : 0f);
            var e = m.emissive ? new Vector4(m.emissionColor, 0f) : Vector4.Zero;
            Raylib.SetShaderValue(Shader, surface, s, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, emission, e, ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(material.Maps);
        }

        // The uniform-backed fields, folded so a change between two uses of one material is noticed.
        private static int Version(PlatformMaterial m) =>
            HashCode.Combine(m.unlit, m.emissive, m.emissionColor, m.textureScale, m.transparent && m.additive);
    }
}
