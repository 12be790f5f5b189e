/*
 * Measures how far a landing squashes the rover's body in height, and that the squash grows with
 * the fall. BodyScale steps the world and keeps the lowest and highest scale seen, which the tests
 * compare with ranges. Settling at the start hardly shows, a drop of 0.12 shows a little, and a
 * jump shows clearly.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Effects;

public sealed class LandingSquashTests
{
    /// <summary>The lowest and highest height scale of the rover's body over <paramref name="frames"/> frames.</summary>
    private static (float Low, float High) BodyScale(GameWorld world, int frames)
    {
        var body = world.Find("Base/Rover/Body").Transform;
        // Starting from the opposite extremes lets the first frame replace both values.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < frames; i++)
        {
            world.Run(1);
            low = MathF.Min(low, body.LocalScale.Y);
            high = MathF.Max(high, body.LocalScale.Y);
        }
        return (low, high);
    }

    [Fact]
    public void LandingFromAJump_SquashesTheRover_ThenItSettles_ButSettlingAtTheStartDoesNot()
    {
        var world = GameWorld.AtBase();
        var (low, high) = BodyScale(world, 30);
        // The rover settles onto the ground as the base starts: a landing, but from no fall to speak of.
        Assert.InRange(low, 0.98f, 1.01f);
        Assert.InRange(high, 0.99f, 1.01f);

        // A short press of Space makes the jump. The 90 frames cover the rise, the squash below 1,
        // the stretch above 1 and the return to 1.
        world.ScriptFromNow("0 key down Space\n3 key up Space");
        (low, high) = BodyScale(world, 90);
        Assert.InRange(low, 0.72f, 0.85f);
        Assert.InRange(high, 1.03f, 1.12f);
        Assert.Equal(1f, world.Find("Base/Rover/Body").Transform.LocalScale.Y, 3);
        Assert.True(BaseHub.Current!.Movement!.IsGrounded);
    }

    [Fact]
    public void ShorterFall_SquashesLess()
    {
        var world = GameWorld.AtBase();
        // Lets the settling at the start pass, so that it is not measured along with the drop.
        world.RunSeconds(0.5);
        var rover = BaseHub.Current!;
        var p = rover.Transform.Position;
        rover.Transform.Position = p with { Y = p.Y + 0.12f };
        // A resting body may be asleep and would then hang in the air where it was put.
        rover.Movement!.Body!.WakeUp();

        var (low, _) = BodyScale(world, 60);
        Assert.InRange(low, 0.9f, 0.99f);
    }
}
