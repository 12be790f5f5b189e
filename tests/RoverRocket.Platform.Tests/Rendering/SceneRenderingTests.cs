/*
 * Checks what the renderer reads from a scene: the light, the list of live meshes, the sky
 * gradient, line points and spawned copies. Scenes come from RenderWorld.WithCamera, whose
 * callback captures the objects a test later changes. Most tests then switch, move or run
 * something and read the result back, while the sky test needs no scene at all.
 */
using System.Numerics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Platform.Tests.Rendering;

public class SceneRenderingTests
{
    [Fact]
    public void Lighting_UsesTheLiveSun_AndFallsBackWhenItIsOff()
    {
        DirectionalLight sun = null!;
        var (world, _) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            var o = scene.CreateObject("Sun");
            // Pitching by 90 degrees turns the light from level to straight down, which is the
            // direction expected below.
            o.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            sun = o.AddComponent<DirectionalLight>(l => { l.color = new Vector3(1f, 0.5f, 0.25f); l.intensity = 2f; });
        });
        var lighting = Lighting.Of(world.Scene);

        Assert.True(Vector3.Distance(-Axes.Up, lighting.LightDirection) < 1e-4f);
        // Colour is multiplied by intensity: (1, 0.5, 0.25) times 2.
        Assert.Equal(new Vector3(2f, 1f, 0.5f), lighting.LightColor);

        sun.Enabled = false;

        // No frame runs in between, so the object fetched earlier has to notice the switch at
        // once.
        Assert.Null(lighting.Sun);
        Assert.Equal(lighting.defaultColor, lighting.LightColor);
        // The default direction may have any length, while LightDirection is expected at unit
        // length, hence the normalising.
        Assert.True(Vector3.Distance(Vector3.Normalize(lighting.defaultDirection), lighting.LightDirection) < 1e-5f);
    }

    [Fact]
    public void Renderables_TrackEnabledRenderers_AndDropThemWhenDisabledOrDestroyed()
    {
        var list = new List<MeshRenderer>();
        var (world, _) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            for (int i = 0; i < 5; i++)
            {
                list.Add(RenderWorld.Mesh(scene, $"m{i}", Vector3.Zero, Material.Lit(Vector4.One)));
            }
        });
        // Taken before the changes, so this same collection must follow them.
        var meshes = Renderables.Of(world.Scene).Meshes;

        // Renderer 1 goes off and comes back, 3 is destroyed and 0 is hidden through its object,
        // which leaves 1, 2 and 4.
        list[1].Enabled = false;
        list[3].Object.Destroy();
        list[1].Enabled = true;
        list[0].Object.SetActive(false);

        var held = new HashSet<MeshRenderer>();
        for (int i = 0; i < meshes.Count; i++)
        {
            held.Add(meshes[i]);
        }
        // Compared as sets, because leaving and rejoining may change a renderer's place in the
        // list.
        Assert.Equal(new HashSet<MeshRenderer> { list[1], list[2], list[4] }, held);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void Sky_GradientRunsFromBottomAtTheHorizonToTopOverhead(float x, float y, float z, float topShare)
    {
        // The top is pure blue and the bottom pure red, so the Z and X channels read directly as
        // the two shares. Looking below the horizon stays at the bottom colour.
        var sky = new SkyMaterial { topColor = new Vector3(0f, 0f, 1f), bottomColor = new Vector3(1f, 0f, 0f), horizon = 0f, gradientPower = 1f };

        var c = sky.GradientAt(new Vector3(x, y, z));

        Assert.Equal(topShare, c.Z, 4);
        Assert.Equal(1f - topShare, c.X, 4);
    }

    [Fact]
    public void Line_LocalPointsFollowItsObject_AndScrollingWrapsTheOffset()
    {
        LineRenderer line = null!;
        var (world, _) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            var o = scene.CreateObject("line");
            o.Transform.Position = new Vector3(10f, 0f, 0f);
            line = o.AddComponent<LineRenderer>(l => { l.worldSpace = false; l.scrollSpeed = 2.5f; });
            line.SetPoints(new[] { Vector3.Zero, new Vector3(0f, 0f, 3f), new Vector3(4f, 0f, 3f) });
        });

        // 45 frames are 0.75 seconds, so at 2.5 a second the scroll covers 1.875 and must wrap to
        // end up between 0 and 1.
        world.Run(45);

        // The local point (4, 0, 3) is shifted by the object's 10 along X.
        Assert.Equal(new Vector3(14f, 0f, 3f), line.WorldPoint(2));
        // The two segments measure 3 and 4.
        Assert.Equal(7f, line.Length(), 4);
        Assert.InRange(line.textureOffset, 0f, 1f);
        // Rules out an offset that passes the range check only because it never moved.
        Assert.NotEqual(0f, line.textureOffset);
    }

    [Fact]
    public void SpawnedCopies_ShareTheTemplatesMaterial_AndGetTheirOwnParticlePools()
    {
        var template = RoverRocket.Platform.SceneGraph.SceneObject.CreateTemplate("Gem");
        var material = Material.Lit(Vector4.One);
        template.AddComponent<MeshRenderer>(r => { r.mesh = MeshKind.Gem; r.material = material; });
        template.AddComponent<ParticleEmitter>(e => { e.burstCount = 5; e.emissionRate = 0f; e.lifetimeMinSeconds = e.lifetimeMaxSeconds = 10f; });
        var (world, _) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero);

        var a = world.Scene.Spawn(template, new Vector3(1f, 0f, 0f), Quaternion.Identity);
        var b = world.Scene.Spawn(template, new Vector3(2f, 0f, 0f), Quaternion.Identity);
        // The spawned emitters play their own burst of five in this frame; the extra three then go
        // to one copy only, giving 8 and 5.
        world.Run(1);
        a.GetComponent<ParticleEmitter>()!.Burst(3);

        Assert.Same(material, a.GetComponent<MeshRenderer>()!.material);
        Assert.Same(material, b.GetComponent<MeshRenderer>()!.material);
        // Two, not three: the template itself is not drawn.
        Assert.Equal(2, Renderables.Of(world.Scene).Meshes.Count);
        Assert.Equal(8, a.GetComponent<ParticleEmitter>()!.AliveCount);
        Assert.Equal(5, b.GetComponent<ParticleEmitter>()!.AliveCount);
    }
}
