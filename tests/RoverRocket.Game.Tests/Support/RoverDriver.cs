using System.Globalization;
using System.Numerics;
using System.Text;
using RoverRocket.Game.Base;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Game.Tests.Support;

/// <summary>
/// Steers the rover towards world points through the real input path: every few frames it turns the wanted heading into
/// joystick values for the main camera and replays them as a one-line input script. Keeps every line it sent.
/// </summary>
public sealed class RoverDriver(GameWorld world)
{
    private const int FramesPerDecision = 3;
    private readonly StringBuilder sent = new();

    public Vector3 Position => BaseHub.Current!.Transform.Position;

    /// <summary>Called after every frame the driver runs, for checks that must see each frame.</summary>
    public Action? EveryFrame { get; set; }

    /// <summary>Every script line sent so far, frame numbers absolute, ready to replay in the window.</summary>
    public string Script => sent.ToString();

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Drives until the rover is within <paramref name="within"/> units of <paramref name="target"/> (ground plane) or time runs out.</summary>
    public bool DriveTo(Vector3 target, float within = 0.4f, double maxSeconds = 20)
    {
        int frames = 0;
        while (FlatDistance(Position, target) > within)
        {
            if (frames > maxSeconds * 60)
            {
                return false;
            }
            Send(Stick(target - Position));
            Run(FramesPerDecision);
            frames += FramesPerDecision;
        }
        return true;
    }

    /// <summary>Lets go of the joystick and waits.</summary>
    public void Stop(double seconds = 0)
    {
        Send(Vector2.Zero);
        Run((int)Math.Round(seconds * 60));
    }

    /// <summary>Runs frames with the stick as it is.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Run(1);
            EveryFrame?.Invoke();
        }
    }

    /// <summary>Joystick values that move the rover along <paramref name="worldDirection"/> under the main camera.</summary>
    public Vector2 Stick(Vector3 worldDirection)
    {
        var camera = Camera.MainOf(world.Scene)!.Transform;
        var forward = camera.Forward with { Y = 0f };
        var right = camera.Right with { Y = 0f };
        var d = worldDirection with { Y = 0f };
        if (d.LengthSquared() < 1e-8f)
        {
            return Vector2.Zero;
        }
        // The rover flattens the camera's forward axis, which shortens it by the camera's pitch; undo that here.
        var stick = new Vector2(Vector3.Dot(d, right) / right.LengthSquared(), Vector3.Dot(d, forward) / forward.LengthSquared());
        return Vector2.Normalize(stick);
    }

    private void Send(Vector2 stick)
    {
        long frame = world.Engine.Clock.FrameCount;
        string line = string.Create(CultureInfo.InvariantCulture, $"{frame} joy {stick.X:0.###} {stick.Y:0.###}");
        sent.AppendLine(line);
        world.Script(line);
    }
}
