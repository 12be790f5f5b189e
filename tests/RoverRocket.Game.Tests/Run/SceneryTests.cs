/*
 * Checks that the run's scenery is only looks: it leaves the run's objects and random draws alone,
 * drifts by depth, keeps near the rocket and fills wide windows. Each test starts play in its own
 * GameWorld, then reads piece positions through Layer and the main camera. PlayedRun turns a whole
 * scripted run into text for comparison. OnScreen records which pieces are visible and where, and
 * MeanDrop measures those same pieces again later.
 */
using System.Numerics;
using System.Text.Json;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Run;

/// <summary>The run's scenery: depth for the eye that changes nothing the run keeps.</summary>
public sealed class SceneryTests
{
    [Fact]
    public void MoreScenery_ChangesNothingTheRunKeeps_NorDrawsFromTheGamesGenerator()
    {
        // The same run twice, once with a second scenery built before the field is laid out: only scenery may differ.
        var (plain, plainNext) = PlayedRun(extraScenery: false);
        var (more, moreNext) = PlayedRun(extraScenery: true);

        // Both runs draw one more number after play, so a draw made by the extra scenery would
        // have moved the generator on and shown up here.
        Assert.Equal(plainNext, moreNext);
        Assert.Equal(plain, more);
    }

    [Fact]
    public void Scenery_StaysRoundTheClimb_AndFarLayersDriftDownTheScreenSlowerThanNearOnes()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        StartPlay(world);
        world.RunSeconds(2);
        var camera = Camera.MainOf(world.Scene)!;
        var far = Layer(world, "FarDust");
        var near = Layer(world, "NearDust");
        // The positions are stored as values now, because the Transforms in the list keep moving
        // with the scene.
        var farBefore = OnScreen(camera, far);
        var nearBefore = OnScreen(camera, near);

        world.RunSeconds(0.5);

        float farSpeed = MeanDrop(camera, farBefore);
        float nearSpeed = MeanDrop(camera, nearBefore);
        Assert.True(farSpeed > 0f, $"far dust moved {farSpeed:0.0} px down");
        // Screen Y grows downward, so a drop is positive. If far dust moves 10 px in the half
        // second, near dust must move more than 20.
        Assert.True(nearSpeed > 2f * farSpeed, $"near dust moved {nearSpeed:0.0} px, far dust {farSpeed:0.0} px");

        // Long into the climb every piece of every layer is still within its band round the rocket.
        world.RunSeconds(20);
        float rocketY = Controller.Rig!.Position.Y;
        Assert.True(rocketY > 100f);
        foreach (var layer in RunScenery.SceneryLayers)
        {
            Assert.All(Layer(world, layer.Name), t => Assert.InRange(t.Position.Y - rocketY, RunScenery.SceneryBelow, RunScenery.SceneryBelow + layer.Period));
        }
    }

    [Fact]
    public void AWideWindow_ShowsMoreMeteorsOfScenery_AtTheSidesThanATallOne()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        StartPlay(world);
        var meteors = Layer(world, "SideMeteors");
        int tall = 0, wide = 0;
        for (int second = 0; second < 10; second++)
        {
            // Each second is played in a tall window: the loop counts there, widens for one frame
            // to count again, then goes back to tall before the next second.
            world.RunSeconds(1);
            world.Engine.Screen.Resize(576, 1024);
            tall += OnScreen(Camera.MainOf(world.Scene)!, meteors).Count;
            world.Engine.Screen.Resize(2560, 1080);
            world.Run(1);
            wide += OnScreen(Camera.MainOf(world.Scene)!, meteors).Count;
            world.Engine.Screen.Resize(576, 1024);
            world.Run(1);
        }

        // A meteor may be counted again each second, so these are sightings. Over ten samples, a
        // lead above 10 means more than one extra meteor per look on average.
        Assert.True(wide > tall + 10, $"seen {wide} times in a wide window, {tall} in a tall one");
    }

    private static (string Dump, int Next) PlayedRun(bool extraScenery)
    {
        var world = new GameWorld([new(SaveKeys.RocketStrength, 3)], seed: 11);
        world.Engine.Scenes.Load(GameScenes.RocketRun);
        if (extraScenery)
        {
            // Needs the loaded scene, for its root object and the rig, and comes before the first
            // frame.
            RunScenery.AddScenery(world.Find("RocketRun"), Controller.Rig!);
        }
        world.Run(1);
        StartPlay(world);
        world.ScriptFromNow("0 pointer down 0.5 0.6\n40 pointer move 0.3 0.5\n200 pointer move 0.7 0.4\n400 pointer up");
        world.RunSeconds(12);
        using var dump = JsonDocument.Parse(SceneDump.ToJson(world.Scene, world.Engine.Clock.FrameCount));
        // This query is lazy and reads the JSON only when joined below, while the document is
        // still open. Scenery paths are dropped, since they differ between the two runs by design.
        var kept = dump.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => !o.GetProperty("path").GetString()!.StartsWith("RocketRun/Scenery", StringComparison.Ordinal))
            .Select(o => o.GetRawText());
        return (string.Join('\n', kept), world.Engine.Random.Range(0, int.MaxValue));
    }

    private static List<Transform> Layer(GameWorld world, string name) =>
        world.Scene.Find("RocketRun/Scenery/" + name)!.Children.Select(c => c.Transform).ToList();

    private static List<(Transform Piece, Vector2 At)> OnScreen(Camera camera, List<Transform> pieces)
    {
        var seen = new List<(Transform, Vector2)>();
        var screen = camera.Engine.Screen;
        foreach (var piece in pieces)
        {
            var p = camera.WorldToScreenPoint(piece.Position);
            // The near clip test drops pieces too close to or behind the camera, whose X and Y
            // could still land inside the window. Pieces exactly on the border count as seen.
            if (p.Z > camera.nearClip && p.X >= 0f && p.X <= screen.Width && p.Y >= 0f && p.Y <= screen.Height)
            {
                seen.Add((piece, new Vector2(p.X, p.Y)));
            }
        }
        return seen;
    }

    // How far the pieces seen before have moved down the screen since, on average, in pixels.
    private static float MeanDrop(Camera camera, List<(Transform Piece, Vector2 At)> before)
    {
        // Average throws on an empty list, so a layer with nothing in view fails here first with a
        // clear assertion.
        Assert.NotEmpty(before);
        return before.Average(b => camera.WorldToScreenPoint(b.Piece.Position).Y - b.At.Y);
    }
}
