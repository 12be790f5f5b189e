using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Run;

/// <summary>Drives a rocket run through the real input path: taps on its buttons and drags that steer the rocket.</summary>
internal static class RunDriver
{
    public static RunController Controller => RunController.Current!;

    /// <summary>The field's meteors from the lowest up.</summary>
    public static List<Meteor> Meteors(GameWorld world)
    {
        var found = new List<Meteor>();
        world.Scene.FindAll(found);
        return found.Where(m => m.IsAlive()).OrderBy(m => m.Transform.Position.Y).ToList();
    }

    /// <summary>Taps the start control and runs until its panel has closed and play is on.</summary>
    public static void StartPlay(GameWorld world)
    {
        var button = world.Scene.Find("RunHud")!.FindChild("StartPanel/StartButton")!.GetComponent<UiRect>()!;
        Tap(world, button);
        world.Run(30);
        Assert.True(Controller.IsPlaying);
    }

    public static void Tap(GameWorld world, UiRect widget)
    {
        string at = GameWorld.At(world.ViewportOf(widget));
        world.ScriptFromNow($"0 pointer down {at}\n2 pointer up {at}");
        world.Run(3);
    }

    /// <summary>Presses and holds the pointer where the rocket will settle over world x and z (the drag plane keeps its depth).</summary>
    public static void HoldOver(GameWorld world, float x, float z) =>
        world.ScriptFromNow($"0 pointer down {GameWorld.At(SteerPoint(world, x, z))}");

    /// <summary>
    /// The viewport point under which the rocket settles at world <paramref name="x"/> and <paramref name="z"/>: steering keeps the
    /// rocket at its depth in front of the camera, and the camera moves with the climb, so the point is fixed on screen.
    /// </summary>
    public static Vector2 SteerPoint(GameWorld world, float x, float z)
    {
        var camera = Camera.MainOf(world.Scene)!;
        var c = camera.Transform;
        float depth = camera.WorldToScreenPoint(Controller.Transform.Position).Z;
        var onPlane = c.Position + depth * c.Forward;
        float across = x - onPlane.X;
        float up = (z - onPlane.Z) / c.Up.Z;
        var target = onPlane + across * c.Right + up * c.Up;
        var v = camera.WorldToViewportPoint(target);
        return new Vector2(v.X, v.Y);
    }
}
