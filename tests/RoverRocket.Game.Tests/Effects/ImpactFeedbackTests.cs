/*
 * Checks that impacts shake and tint the view through ViewEffects, and that this leaves the game
 * itself untouched. The tests step a run or a base frame by frame and read ShakeNow, an offset,
 * and FlashNow, a colour whose W is its strength. Drill hits and asteroid landings are held to the
 * limits in Impacts. Play boils a stretch of play down to one string, so two plays that differ
 * only in ReduceMotion can be compared directly.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using static RoverRocket.Game.Tests.Run.RunDriver;

namespace RoverRocket.Game.Tests.Effects;

public sealed class ImpactFeedbackTests
{
    /// <summary>
    /// The larger of the two absolute offsets, not the vector's length: (-0.02, 0.01) gives 0.02.
    /// The limits in Impacts are thus checked per axis.
    /// </summary>
    private static float Size(Vector2 v) => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));

    [Fact]
    public void DrillHit_ShakesTheView_AndItsDamageFlashesRed()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        StartPlay(world);
        var effects = ViewEffects.Of(world.Engine);
        Assert.Equal((Vector2.Zero, 0f), (effects.ShakeNow, effects.FlashNow.W));

        // Hitting a piece directly saves flying to it; the damage to the rocket follows from
        // TakeHit.
        var piece = Meteors(world)[0].Object.Children[0].GetComponent<MeteorPiece>()!;
        piece.TakeHit(Controller.Impact);
        world.Run(1);

        Assert.InRange(Size(effects.ShakeNow), 1e-5f, Impacts.DrillHitShake);
        // Colour and strength are compared apart, because W may already be fading after one frame
        // while the colour stays the same.
        Assert.Equal(Impacts.DamageFlash with { W = 0f }, effects.FlashNow with { W = 0f });
        Assert.InRange(effects.FlashNow.W, 0.01f, Impacts.DamageFlash.W);
        // The shake has to be over by the end of the flash too, as both are expected at zero.
        world.RunSeconds(Impacts.DamageFlashSeconds);
        Assert.Equal((Vector2.Zero, 0f), (effects.ShakeNow, effects.FlashNow.W));
    }

    [Fact]
    public void AsteroidLanding_ShakesTheBase_HarderThanADrillHit()
    {
        var world = GameWorld.AtBase((SaveKeys.CaughtRed, 1));
        var effects = ViewEffects.Of(world.Engine);
        ArrivingAsteroid? asteroid = null;
        float largest = 0f;
        // Waits up to 8 s for the landing. The search repeats until an asteroid exists, and the
        // break comes before the measurement, so the landing frame's shake is not counted as part
        // of the flight.
        for (int i = 0; i < 8 * 60; i++)
        {
            world.Run(1);
            asteroid ??= world.Scene.FindFirst<ArrivingAsteroid>();
            if (asteroid?.LandedAtSeconds >= 0)
            {
                break;
            }
            largest = MathF.Max(largest, Size(effects.ShakeNow));
        }
        // Nothing shakes while it flies in.
        Assert.True(asteroid!.LandedAtSeconds >= 0);
        Assert.Equal(0f, largest);

        // The largest value is still 0 here, so these ten frames alone set it. It must reach
        // DrillHitShake, which is the most a drill hit may show.
        for (int i = 0; i < 10; i++)
        {
            world.Run(1);
            largest = MathF.Max(largest, Size(effects.ShakeNow));
        }
        Assert.InRange(largest, Impacts.DrillHitShake, Impacts.AsteroidLandingShake);
    }

    /// <summary>A stretch of play with impacts in it: the run drilling its first meteor, or the base under a falling asteroid.</summary>
    private static (string Dump, bool Shook) Play(int scene, bool reduceMotion)
    {
        var world = scene == GameScenes.RocketRun ? GameWorld.AtRun((SaveKeys.RocketStrength, 2)) : GameWorld.AtBase((SaveKeys.CaughtRed, 2));
        var effects = ViewEffects.Of(world.Engine);
        effects.ReduceMotion = reduceMotion;
        if (scene == GameScenes.RocketRun)
        {
            StartPlay(world);
            var first = Meteors(world)[0].Transform.Position;
            HoldOver(world, first.X, first.Z);
        }
        bool shook = false;
        for (int i = 0; i < 12 * 60; i++)
        {
            world.Run(1);
            // One frame with an offset or a visible flash is enough to keep this true.
            shook |= effects.ShakeNow != Vector2.Zero || effects.FlashNow.W > 0f;
        }
        // The next random number shows whether the generator was used equally often. If shaking
        // drew from it, the two plays would part here even with equal scenes.
        return (SceneDump.ToJson(world.Scene, world.Engine.Clock.FrameCount) + $"\nrandom next {world.Engine.Random.Range(0, int.MaxValue)}", shook);
    }

    [Theory]
    [InlineData(GameScenes.RocketRun)]
    [InlineData(GameScenes.Base)]
    public void ShakesAndFlashes_ChangeNothingInTheGame_TheSamePlayWithReduceMotionEndsTheSame(int scene)
    {
        var (moving, shook) = Play(scene, reduceMotion: false);
        var (still, stillShook) = Play(scene, reduceMotion: true);

        Assert.True(shook, "the play has impacts that shake or flash");
        Assert.False(stillShook, "Reduce motion shows none of them");
        Assert.Equal(moving, still);
    }
}
