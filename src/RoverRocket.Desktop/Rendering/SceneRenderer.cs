using System.Numerics;
using Raylib_cs;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using PlatformMaterial = RoverRocket.Platform.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace RoverRocket.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D content through one camera: the shadows on the ground into their map, then the opaque meshes
/// (runs of the same mesh and material in one instanced call, nearest first), the sky in what they leave open, and the
/// blended meshes, lines and particles far to near, into a picture of its own where the level stretches or edge-filters
/// it. Needs an open window; owns its GPU resources.
/// The world is left-handed and OpenGL right-handed, so the view flips Z: +X stays on the right of the screen and every
/// pixel lands where <see cref="Camera.WorldToScreenPoint"/> says. That mirror also turns front faces clockwise, so culling
/// drops GL's "front" faces while meshes draw.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Default for <see cref="InstancingMinRun"/>.</summary>
    public const int DefaultInstancingMinRun = 6;

    /// <summary>Default for <see cref="SmallSpherePixels"/>.</summary>
    public const float DefaultSmallSpherePixels = 8f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly MeshLibrary meshes = new();
    private readonly TextureCache textures = new();
    private readonly DrawList drawList = new();
    private readonly LitShaders lit;
    private readonly ShadowPass shadows;
    private readonly PicturePass picture;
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
    private GraphicsDetail detail = GraphicsDetail.Of(GraphicsLevel.High);
    private bool disposed;

    public SceneRenderer()
    {
        lit = new LitShaders();
        shadows = new ShadowPass();
        picture = new PicturePass();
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
    /// Spheres under this radius on screen, in pixels, draw with fewer facets, and under a half and a quarter of it with
    /// fewer still: a software rasteriser pays for every triangle, and at that size the facets are too small to see. 0
    /// turns it off.
    /// </summary>
    public float SmallSpherePixels { get; set; } = DefaultSmallSpherePixels;

    /// <summary>
    /// What the graphics level changes in drawing: the small-sphere size above, the shadows, the edge filter, the 3D
    /// view's size, and how many glow halos and particles are drawn.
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

    /// <summary>Draws the shadows on the ground (on by default); tests turn them off to see what they change.</summary>
    public bool ShadowsOn { get; set; } = true;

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

    /// <summary>Triangles the last <see cref="Draw"/> sent, in every pass (the shadows' and the picture's too).</summary>
    public long TrianglesDrawn { get; private set; }

    /// <summary>Of <see cref="TrianglesDrawn"/>, those drawn into the shadow map.</summary>
    public long ShadowTriangles { get; private set; }

    /// <summary>Shadows the last <see cref="Draw"/> cast into the shadow map (meshes, or soft blobs at Low); 0 without ground in view.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>The lit shader for single plain-coloured meshes (benchmarks compare against it).</summary>
    public Shader LitShaderHandle => lit.Plain.Shader;

    /// <summary>The shared mesh of a kind.</summary>
    public Mesh MeshOf(MeshKind kind)
    {
        meshes.UploadShapes();
        return meshes[kind];
    }

    /// <summary>Pixels across and down of the last 3D view drawn.</summary>
    public int SceneWidth { get; private set; }

    public int SceneHeight { get; private set; }

    /// <summary>
    /// Draws <paramref name="scene"/> through <paramref name="camera"/> over a <paramref name="width"/> by
    /// <paramref name="height"/> pixel window, the picture moved by <paramref name="nudgePixels"/> (x right, y down; a
    /// shake the camera never sees): first the shadow map, then the view at the size <see cref="Detail"/> allows (into a
    /// picture of its own, stretched over the window and edge-filtered where the level says), else straight to the
    /// window. Call between BeginDrawing and EndDrawing, before the interface; leaves raylib's 2D state as it found it.
    /// </summary>
    public void Draw(Scene scene, Camera camera, int width, int height, Vector2 nudgePixels = default)
    {
        // Shapes the game gave since the last frame (at start, once) reach the GPU before anything draws them.
        meshes.UploadShapes();
        var (w, h) = detail.SceneSize(width, height);
        float aspect = h <= 0 ? 1f : (float)w / h;
        drawList.Build(scene, camera, aspect);
        DrawCalls = 0;
        MeshesDrawn = 0;
        CoarseMeshesDrawn = 0;
        HalosDrawn = 0;
        TrianglesDrawn = 0;
        SceneWidth = w;
        SceneHeight = h;
        var lighting = Lighting.Of(scene);
        DrawShadowMap(lighting);
        if (!picture.Begin(w, h, width, height, detail.EdgeFilter))
        {
            DrawView(lighting, camera, w, h, nudgePixels);
            return;
        }
        DrawView(lighting, camera, w, h, nudgePixels * (w / (float)width));
        picture.End(width, height);
        DrawCalls++;
        TrianglesDrawn += 2;
    }

    /// <summary>
    /// The floor of a frame at this level: what <see cref="Draw"/> costs with nothing in view (a clear, one quad over
    /// the whole view, and the same picture, stretch and edge filter), for benchmarks to set the game against.
    /// </summary>
    public void DrawFloor(int width, int height, Vector4 colour)
    {
        var (w, h) = detail.SceneSize(width, height);
        bool own = picture.Begin(w, h, width, height, detail.EdgeFilter);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangle(0, 0, w, h, RaylibConvert.ToColor(colour));
        if (own)
        {
            picture.End(width, height);
        }
    }

    private void DrawView(Lighting lighting, Camera camera, int width, int height, Vector2 nudgePixels)
    {
        float aspect = height <= 0 ? 1f : (float)width / height;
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

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        lit.SetFrame(lighting, cameraPosition, shadows.Ready ? shadows : null);
        DrawOpaque();
        if (sky is not null)
        {
            DrawSky(sky.material, camera);
        }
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
        picture.Dispose();
        shadows.Dispose();
        textures.Dispose();
        meshes.Dispose();
        lit.Dispose();
        Raylib.UnloadShader(skyShader);
        Raylib.MemFree(skyMaterial.Maps);
    }

    private void DrawSky(SkyMaterial sky, Camera camera)
    {
        // Drawn on the far plane after the opaque meshes, tested but writing no depth: it fills only what they left open
        // and stays behind everything, whatever its radius.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValue(skyShader, skyTopLoc, sky.topColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyBottomLoc, sky.bottomColor, ShaderUniformDataType.Vec3);
        var shape = new Vector4(sky.horizon, sky.gradientPower, sky.stars ? Math.Clamp(sky.starDensity, 0f, 1f) : 0f, sky.starBrightness);
        Raylib.SetShaderValue(skyShader, skyShapeLoc, shape, ShaderUniformDataType.Vec4);
        float radius = (camera.nearClip + camera.farClip) * 0.5f;
        var model = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(cameraPosition);
        var sphere = meshes[MeshKind.Sphere];
        Raylib.DrawMesh(sphere, skyMaterial, RaylibConvert.ToRaylib(model));
        DrawCalls++;
        TrianglesDrawn += sphere.TriangleCount;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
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
            var program = lit.Apply(material, textures, instanced: true);
            Raylib.DrawMeshInstanced(mesh, program.Material, instanceTransforms, count);
            DrawCalls++;
        }
        else
        {
            var program = lit.Apply(material, textures, instanced: false);
            for (int k = 0; k < count; k++)
            {
                Raylib.DrawMesh(mesh, program.Material, instanceTransforms[k]);
                DrawCalls++;
            }
        }
        MeshesDrawn += count;
        TrianglesDrawn += (long)mesh.TriangleCount * count;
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
        return pixels >= SmallSpherePixels ? 0 : pixels >= SmallSpherePixels * 0.5f ? 1 : pixels >= SmallSpherePixels * 0.25f ? 2 : 3;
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
}
