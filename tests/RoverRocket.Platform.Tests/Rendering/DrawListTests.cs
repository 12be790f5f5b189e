/*
 * Builds small scenes through RenderWorld.WithCamera, runs DrawList.Build over them and checks the
 * opaque and transparent lists, the cull count and the chosen sky. Each test has its own world and
 * list, with the camera at the origin and unrotated, so a thing's z is also its distance ahead.
 * Build takes its input from the scene at the moment of the call, and a second call on the same
 * list replaces the first result. Some tests therefore change the scene and build again, and one
 * measures that repeated builds need no new memory.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Platform.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Straight ahead and well inside the view, so tests about order or state do not lose a mesh to
    /// culling.
    /// </summary>
    private static readonly Vector3 Ahead = new(0f, 0f, 10f);

    [Fact]
    public void Build_GroupsOpaqueByMaterialThenMesh()
    {
        var a = Material.Lit(Vector4.One);
        var b = Material.Lit(Vector4.One);
        var (world, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            // The meshes go in mixed, b first and the gem between the two a cubes, so the expected
            // order cannot come from the order of adding.
            RenderWorld.Mesh(scene, "b-sphere", Ahead, b, MeshKind.Sphere);
            RenderWorld.Mesh(scene, "a-cube", Ahead, a, MeshKind.Cube);
            RenderWorld.Mesh(scene, "b-cube", Ahead, b, MeshKind.Cube);
            RenderWorld.Mesh(scene, "a-gem", Ahead, a, MeshKind.Gem);
            RenderWorld.Mesh(scene, "a-cube2", Ahead, a, MeshKind.Cube);
        });
        var list = new DrawList();

        list.Build(world.Scene, camera, world.Engine.Screen.Aspect);

        var order = new List<(Material, MeshKind)>();
        foreach (var d in list.Opaque)
        {
            order.Add((d.Material, d.Mesh));
        }
        // Material decides first, then mesh kind: b's cube comes after a's gem although a cube
        // sorts before a gem. The two a cubes look the same here, so their order between
        // themselves is not pinned.
        Assert.Equal(new[] { (a, MeshKind.Cube), (a, MeshKind.Cube), (a, MeshKind.Gem), (b, MeshKind.Cube), (b, MeshKind.Sphere) }, order);
        Assert.Empty(list.Transparent.ToArray());
    }

    [Fact]
    public void Build_SortsBlendedThingsFarToNear_AfterLeavingThemOutOfOpaque()
    {
        var glass = new Material { transparent = true };
        var (world, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            RenderWorld.Mesh(scene, "near", new Vector3(0f, 0f, 4f), glass);
            RenderWorld.Mesh(scene, "far", new Vector3(0f, 0f, 30f), glass);
            RenderWorld.Mesh(scene, "solid", Ahead, Material.Lit(Vector4.One));
            var line = scene.CreateObject("line").AddComponent<LineRenderer>();
            // Both ends lie at z 12, so the line has one clear depth to sort by.
            line.points.AddRange(new[] { new Vector3(-1f, 0f, 12f), new Vector3(1f, 0f, 12f) });
            var fx = scene.CreateObject("fx");
            fx.Transform.Position = new Vector3(0f, 0f, 20f);
            // With emissionRate 0 the burst is the only source of particles.
            fx.AddComponent<ParticleEmitter>(e => { e.burstCount = 3; e.emissionRate = 0f; });
        });
        world.Run(1);
        var list = new DrawList();

        list.Build(world.Scene, camera, world.Engine.Screen.Aspect);

        var depths = new List<float>();
        var kinds = new List<TransparentKind>();
        foreach (var t in list.Transparent)
        {
            depths.Add(t.Depth);
            kinds.Add(t.Kind);
        }
        // Things were added at depths 4, 30, 12 and 20, so only a sort gives 30, 20, 12, 4.
        // Blending needs the far ones drawn first. The emitter's three particles make one entry,
        // not three. Rounding to three places absorbs float error in the computed depth.
        Assert.Equal(new[] { 30f, 20f, 12f, 4f }, depths.Select(d => MathF.Round(d, 3)));
        Assert.Equal(new[] { TransparentKind.Mesh, TransparentKind.Particles, TransparentKind.Line, TransparentKind.Mesh }, kinds);
        // The solid mesh, at depth 10, would fall between the line and the near glass if it had
        // wrongly gone into the transparent list.
        Assert.Equal(1, list.Opaque.Length);
    }

    /// <summary>
    /// The rows place one sphere behind the camera, just behind it, too far away, far to the side,
    /// far below, and then in view. The last two sit off centre at distance 10, 3.5 to the side and
    /// 6.2 up, and guard against culling too eagerly near the edges.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(0f, 0f, -0.25f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(0f, -40f, 10f, false)]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(3.5f, 0f, 10f, true)]
    [InlineData(0f, 6.2f, 10f, true)]
    public void Build_LeavesOutMeshesWhollyOutsideTheView(float x, float y, float z, bool drawn)
    {
        var (world, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
            RenderWorld.Mesh(scene, "m", new Vector3(x, y, z), Material.Lit(Vector4.One), MeshKind.Sphere));
        var list = new DrawList();

        list.Build(world.Scene, camera, world.Engine.Screen.Aspect);

        Assert.Equal(drawn ? 1 : 0, list.Opaque.Length);
        // A mesh left out must be counted, so the two numbers add up to the one mesh in the scene.
        Assert.Equal(drawn ? 0 : 1, list.CulledCount);
    }

    [Fact]
    public void Build_SkipsHiddenDisabledAndDestroyed_AndSeesSwappedMaterials()
    {
        // Assigned inside the scene callback, which has run by the time WithCamera returns; the
        // tests use them straight after.
        MeshRenderer hidden = null!, disabled = null!, destroyed = null!, swapped = null!;
        var (world, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            hidden = RenderWorld.Mesh(scene, "hidden", Ahead, Material.Lit(Vector4.One));
            disabled = RenderWorld.Mesh(scene, "disabled", Ahead, Material.Lit(Vector4.One));
            destroyed = RenderWorld.Mesh(scene, "destroyed", Ahead, Material.Lit(Vector4.One));
            swapped = RenderWorld.Mesh(scene, "swapped", Ahead, Material.Lit(Vector4.One));
        });
        // Three separate reasons to be skipped: an inactive object, a disabled component on an
        // active object, and a destroyed object.
        hidden.Object.SetActive(false);
        disabled.Enabled = false;
        destroyed.Object.Destroy();
        var flash = Material.Shadeless(Vector4.One);
        // The swap comes after the renderer was set up, so Build has to read the material from the
        // renderer when it runs and not keep the one it started with.
        swapped.material = flash;
        world.Run(1);
        var list = new DrawList();

        list.Build(world.Scene, camera, world.Engine.Screen.Aspect);

        Assert.Equal(1, list.Opaque.Length);
        Assert.Same(flash, list.Opaque[0].Material);

        // No frame runs between the change and the second Build, so the active state must be read
        // directly. The count of 2 also shows that the first result was cleared: entries left over
        // would make it 3.
        hidden.Object.SetActive(true);
        list.Build(world.Scene, camera, world.Engine.Screen.Aspect);
        Assert.Equal(2, list.Opaque.Length);
    }

    [Fact]
    public void Build_PicksTheFirstLiveActiveSky()
    {
        SkySphere first = null!, second = null!;
        var (world, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            first = scene.CreateObject("sky1").AddComponent<SkySphere>();
            second = scene.CreateObject("sky2").AddComponent<SkySphere>();
        });
        var list = new DrawList();

        list.Build(world.Scene, camera, 1f);
        // Kept aside because the second Build overwrites list.Sky.
        var before = list.Sky;
        // With both skies active the first one created wins; hiding it must make the next Build
        // fall through to the second.
        first.Object.SetActive(false);
        list.Build(world.Scene, camera, 1f);

        Assert.Same(first, before);
        Assert.Same(second, list.Sky);
    }

    [Fact]
    public void Build_AllocatesNothing_OnceItsBuffersHaveGrown()
    {
        var shared = Material.Lit(Vector4.One);
        var (world, camera) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            // Every third mesh gets a transparent material of its own, 100 in all, and the other
            // 200 share one opaque material, so both lists have to grow and sort. Positions run
            // from -5 to 4 in x and y and from 20 to 26 in z.
            for (int i = 0; i < 300; i++)
            {
                RenderWorld.Mesh(scene, $"m{i}", new Vector3(i % 10 - 5, i / 30 - 5, 20f + i % 7), i % 3 == 0 ? new Material { transparent = true } : shared, (MeshKind)(i % 7));
            }
            var line = scene.CreateObject("line").AddComponent<LineRenderer>();
            line.points.AddRange(new[] { new Vector3(-1f, 0f, 12f), new Vector3(1f, 0f, 12f) });
        });
        var list = new DrawList();
        // This build pays for buffer growth and other first-call costs outside the measured span.
        list.Build(world.Scene, camera, 0.5f);

        // Counts only this thread's allocations, so tests running in parallel cannot disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            list.Build(world.Scene, camera, 0.5f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly zero over 20 builds: even one small object per build, such as a boxed enumerator
        // or a closure, fails the test.
        Assert.Equal(0, allocated);
    }
}
