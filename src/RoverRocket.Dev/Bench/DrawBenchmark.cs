/*
 * Measures what the engine's renderer costs by drawing identical meshes through it and through a
 * hand-written raylib loop. DrawBenchmark.Run builds a still scene with Build, loads it into an
 * engine, then has BareLoop copy meshes, matrices and colours out of it. The two loops alternate
 * in timed blocks in the caller's window, and the summed times become a DrawBenchResult. BareLoop
 * borrows the renderer's meshes and lit shader, so the window has to stay open until Run returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RoverRocket.Desktop;
using RoverRocket.Desktop.Rendering;
using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Diagnostics;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using PlatformMaterial = RoverRocket.Platform.Rendering.Material;

namespace RoverRocket.Dev.Bench;

/// <summary>Mean frame times of the two loops of one <see cref="DrawBenchmark"/> run.</summary>
public sealed record DrawBenchResult(int Count, int Frames, int Width, int Height, double RendererMilliseconds, double BareMilliseconds, int RendererDrawCalls, bool Instancing)
{
    /// <summary>Renderer time over bare-loop time; 1 means the renderer costs nothing extra.</summary>
    public double Ratio => BareMilliseconds <= 0 ? double.NaN : RendererMilliseconds / BareMilliseconds;

    /// <summary>
    /// The bare loop's draw calls are printed as Count because it issues one DrawMesh per mesh. A
    /// bare time of zero prints the ratio as NaN.
    /// </summary>
    public void Print(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"bench draw: {Count} lit meshes at {Width}x{Height}, {Frames} measured frames per loop, instancing {(Instancing ? "on" : "off")}"));
        output.WriteLine(string.Create(c, $"renderer:  {RendererMilliseconds:F3} ms per frame ({RendererDrawCalls} draw calls)"));
        output.WriteLine(string.Create(c, $"bare loop: {BareMilliseconds:F3} ms per frame ({Count} draw calls)"));
        output.WriteLine(string.Create(c, $"ratio:     {Ratio:F3} (renderer / bare loop; target at most 1.25)"));
    }
}

/// <summary>
/// Draws the same N lit meshes two ways in one window: through the engine's loop and <see cref="SceneRenderer"/>, and
/// through a bare raylib loop with the same shader, meshes, colours and matrices. The loops take turns in blocks so
/// drift in the machine's speed falls on both alike.
/// </summary>
public static unsafe class DrawBenchmark
{
    /// <summary>
    /// Each loop's measured frames are split into this many turns.
    /// </summary>
    private const int Blocks = 4;
    private const int WarmUpFrames = 30;

    private static readonly MeshKind[] Kinds = { MeshKind.Cube, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Cone, MeshKind.Gem };
    private static readonly Vector4[] Colors =
    {
        Rgba.Hex("#E53935"), Rgba.Hex("#FDD835"), Rgba.Hex("#43A047"), Rgba.Hex("#7D6E63"), Rgba.Hex("#F2F0EC"), Rgba.Hex("#2F7DE1"),
    };

    /// <summary>
    /// The frame count is rounded to whole blocks: 10 frames give 2 per block and 8 measured, while
    /// 3 give the minimum of 1 per block and 4 measured. The result carries the measured count, not
    /// the requested one.
    /// </summary>
    public static DrawBenchResult Run(WindowHost window, int count, int frames, bool instancing = true)
    {
        // A share of the bench's meshes are the game's cut gems.
        GemMeshes.Define();
        // Instancing is switched off by asking for a run length that no scene can reach.
        window.Renderer.InstancingMinRun = instancing ? SceneRenderer.DefaultInstancingMinRun : int.MaxValue;
        var registry = new SceneRegistry();
        registry.Register(0, "DrawBench", scene => Build(scene, count));
        using var log = new Log();
        var engine = new Engine(registry, new EngineOptions { Log = log });
        // Sized before the load, because Build places meshes by viewport position and the view's
        // width follows the aspect ratio.
        engine.Screen.Resize(window.Width, window.Height);
        engine.Scenes.Load(0);
        var scene = engine.Scenes.Active!;
        var camera = Camera.MainOf(scene)!;

        // Built after the load, since it copies the scene as it stands. Nothing in the scene
        // moves, so the copy stays equal to what the renderer draws.
        var bare = new BareLoop(window.Renderer, scene, camera, window.Width, window.Height);
        try
        {
            window.Run(engine, WarmUpFrames);
            bare.Run(WarmUpFrames);
            int perBlock = Math.Max(1, frames / Blocks);
            double rendererSeconds = 0;
            double bareSeconds = 0;
            for (int b = 0; b < Blocks; b++)
            {
                // The middle timestamp ends one loop's turn and starts the other's, so no time
                // between them goes uncounted.
                long t0 = Stopwatch.GetTimestamp();
                window.Run(engine, perBlock);
                long t1 = Stopwatch.GetTimestamp();
                bare.Run(perBlock);
                long t2 = Stopwatch.GetTimestamp();
                rendererSeconds += (t1 - t0) / (double)Stopwatch.Frequency;
                bareSeconds += (t2 - t1) / (double)Stopwatch.Frequency;
            }
            int measured = perBlock * Blocks;
            // Summed seconds become a mean per frame: 0.5 s over 100 frames is 5 ms. The bare loop
            // calls raylib directly, so the draw call count is still the renderer's own.
            return new DrawBenchResult(count, measured, window.Width, window.Height,
                rendererSeconds * 1000.0 / measured, bareSeconds * 1000.0 / measured, window.Renderer.DrawCalls, instancing);
        }
        finally
        {
            bare.Dispose();
            engine.Shutdown();
        }
    }

    /// <summary>N meshes spread over the whole view at depths 10 to 40, so none is culled; kinds and colours cycle.</summary>
    public static void Build(Scene scene, int count)
    {
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 12f, -20f);
        cam.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        var camera = cam.AddComponent<Camera>(c => c.isMain = true);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        sun.AddComponent<DirectionalLight>();

        var materials = new PlatformMaterial[Colors.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = PlatformMaterial.Lit(Colors[i]);
        }
        // Needs a count of at least 1, because the row count divides by the columns. The rows
        // round up so that the grid holds all meshes: 100 meshes give 13 columns and 8 rows, 104
        // cells.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.6f));
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int col = i % columns;
            int row = i / columns;
            // The remainder runs from 0 to 100 and scatters neighbours in depth without
            // randomness: mesh 0 lies at 10, mesh 1 (remainder 41) at 22.3.
            float depth = 10f + 30f * ((i * 7919) % 101) / 100f;
            // Cell centres are squeezed into 0.05 to 0.95 of the view, which leaves a margin for
            // each mesh's own size.
            var viewport = new Vector3((col + 0.5f) / columns * 0.9f + 0.05f, (row + 0.5f) / rows * 0.9f + 0.05f, depth);
            var o = scene.CreateObject($"Mesh{i}");
            o.Transform.Position = camera.ViewportToWorldPoint(viewport);
            o.Transform.EulerAngles = new Vector3(i * 13 % 360, i * 29 % 360, 0f);
            o.Transform.LocalScale = new Vector3(0.9f);
            // Five kinds against six colours give 30 different pairs before the pattern repeats.
            var kind = Kinds[i % Kinds.Length];
            var material = materials[i % materials.Length];
            o.AddComponent<MeshRenderer>(r => { r.mesh = kind; r.material = material; });
        }
    }

    /// <summary>The plainest raylib loop over the same meshes: one DrawMesh each, no engine, no sorting.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// The three arrays run in parallel: one index is one mesh.
        /// </summary>
        private readonly Mesh[] meshes;
        private readonly Matrix4x4[] transforms;
        private readonly Color[] colors;
        private readonly Matrix4x4 projection;
        private readonly Matrix4x4 view;
        private readonly Color clear;
        private Raylib_cs.Material material;

        /// <summary>
        /// Does all conversion up front, so the timed loop only draws. Matrices are transposed
        /// because System.Numerics keeps translation in the fourth row, while raylib's struct
        /// expects it in the fourth column.
        /// </summary>
        public BareLoop(SceneRenderer renderer, Scene scene, Camera camera, int width, int height)
        {
            var list = new List<MeshRenderer>();
            scene.FindAll(list);
            meshes = new Mesh[list.Count];
            transforms = new Matrix4x4[list.Count];
            colors = new Color[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                meshes[i] = renderer.MeshOf(list[i].mesh);
                transforms[i] = Matrix4x4.Transpose(list[i].Transform.WorldMatrix);
                colors[i] = RaylibConvert.ToColor(list[i].material.color);
            }
            projection = Matrix4x4.Transpose(SceneRenderer.Projection(camera, (float)width / height));
            view = Matrix4x4.Transpose(SceneRenderer.GlView(camera));
            clear = RaylibConvert.ToColor(camera.clearColor);
            material = Raylib.LoadMaterialDefault();
            material.Shader = renderer.LitShaderHandle;
        }

        public void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(clear);
                // Flushes what raylib has batched before the matrices change beneath it.
                Rlgl.DrawRenderBatchActive();
                var savedProjection = Rlgl.GetMatrixProjection();
                var savedView = Rlgl.GetMatrixModelview();
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
                Rlgl.EnableDepthTest();
                // In rlgl, 0 culls front faces and 1 back faces; back-face culling returns after
                // the meshes, before EndDrawing flushes raylib's own batch.
                Rlgl.SetCullFace(0);
                for (int i = 0; i < meshes.Length; i++)
                {
                    // One material serves all meshes, so its colour must be written before each
                    // draw.
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                    Raylib.DrawMesh(meshes[i], material, transforms[i]);
                }
                Rlgl.SetCullFace(1);
                Rlgl.DisableDepthTest();
                Rlgl.SetMatrixProjection(savedProjection);
                Rlgl.SetMatrixModelView(savedView);
                Raylib.EndDrawing();
            }
        }

        /// <summary>
        /// Frees only the map array that LoadMaterialDefault allocated. UnloadMaterial would also
        /// unload the shader, which belongs to the renderer.
        /// </summary>
        public void Dispose() => Raylib.MemFree(material.Maps);
    }
}
