/*
 * Runs the base truck through engine frames and checks how it chases its target, stops near it,
 * carries a load and turns its wheels. Each test builds its own world and runs a frame before
 * touching the truck, which Hub and Truck look up through the static BaseHub.Current on each
 * access. StopDistanceSqr steers most of the movement: -1 keeps the truck chasing, since no
 * squared distance is below zero, and float.MaxValue stops it in the next frame.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class TruckControllerTests
{
    private static BaseHub Hub => BaseHub.Current!;

    private static TruckController Truck => Hub.Truck!;

    [Theory]
    [InlineData(60)]
    [InlineData(24)]
    public void ChasingForTenSeconds_Reaches21AndAHalf_WhateverTheFrameRate_AndCatchingUpDropsItTo1AndAHalf(int fps)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        // Never close enough to stop: the truck keeps chasing.
        Truck.StopDistanceSqr = -1f;
        // Drops whatever the first frame added, so that exactly ten seconds count: 600 frames at
        // 60 fps and 240 at 24 must gain the same speed.
        Truck.Speed = TruckController.BaseSpeed;
        for (int i = 0; i < 10 * fps; i++)
        {
            world.Engine.RunFrame(1.0 / fps);
        }

        Assert.Equal(21.5f, Truck.Speed, 3);
        Assert.Equal(21.5f, Truck.Agent!.Speed, 3);
        Assert.False(Truck.IsStopped);

        Truck.StopDistanceSqr = float.MaxValue;
        world.Run(1);
        Assert.Equal((TruckController.BaseSpeed, true), (Truck.Speed, Truck.IsStopped));
        Assert.True(Truck.Agent.IsStopped);
    }

    [Fact]
    public void StopDistance_IsSquared_ASixteenStopsFourUnitsShort()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var post = world.Scene.CreateObject("Post");
        post.Transform.Position = Truck.Transform.Position + new Vector3(0f, 0f, -9f);
        Truck.Target = post.Transform;
        // The truck starts 9 units away and has to cover about 5. Were 16 taken as a plain
        // distance, it would stop at once, still 9 units off and outside the range below.
        Truck.StopDistanceSqr = 16f;

        world.RunSeconds(8);

        Assert.True(Truck.IsStopped);
        Assert.InRange(Vector3.Distance(Truck.Transform.Position, post.Transform.Position), 3.6f, 4.05f);
    }

    [Fact]
    public void NoDesignerTarget_FollowsTheRover()
    {
        var world = GameWorld.AtBase();
        world.Run(1);

        Assert.Same(Hub.Transform, Truck.Target);
    }

    [Theory]
    [InlineData(TutorialStage.UnlockRocket, TutorialStage.UnlockRocket)]
    [InlineData(TutorialStage.LaunchRocket, TutorialStage.LaunchRocket)]
    [InlineData(TutorialStage.CollectGems, TutorialStage.UnloadAtFactory)]
    [InlineData(TutorialStage.UnloadAtFactory, TutorialStage.UnloadAtFactory)]
    [InlineData(TutorialStage.CollectMore, TutorialStage.UnloadAtFactory)]
    [InlineData(TutorialStage.UpgradeTruck, TutorialStage.UpgradeTruck)]
    [InlineData(TutorialStage.UnlockOilPump, TutorialStage.UnlockOilPump)]
    public void FullLoad_PopsTheMarkerInOnce_MovesTheTutorialFromCollectingToUnloading_AndOneUnloadHidesIt(TutorialStage stage, TutorialStage after)
    {
        // A guide moves the stage by itself, for instance from LaunchRocket to CollectGems on the
        // return to the base, which would hide what the truck does to it.
        var world = GameWorld.AtBase(TutorialStageStore.Write(stage)).WithoutGuide();
        world.Run(1);
        var marker = Truck.FullMarker!;
        for (int i = 0; i < Hub.TruckLimit - 1; i++)
        {
            Truck.AddToLoad(world.Scene.CreateObject($"Load{i}"));
        }
        world.Run(2);
        Assert.False(marker.ActiveSelf);

        Truck.AddToLoad(world.Scene.CreateObject("Last"));
        world.Run(1);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(after, world.Save.GetTutorialStage());
        world.RunSeconds(0.35);
        float halfway = marker.Transform.LocalScale.X;
        Assert.InRange(halfway, 0.3f, 0.99f);

        // Staying full does not pop it again.
        world.Save.SetTutorialStage(TutorialStage.CollectGems);
        // The stage was just set back to CollectGems, so a second firing of the full-load step
        // would show as UnloadAtFactory.
        world.RunSeconds(0.5);
        Assert.Equal(1f, marker.Transform.LocalScale.X, 3);
        Assert.Equal(TutorialStage.CollectGems, world.Save.GetTutorialStage());

        // One piece fewer puts the load below the limit again, and the marker goes in the next
        // frame.
        Truck.UnloadNewest();
        world.Run(1);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void Unloading_HandsTheNewestPieceToTheFactoryFirst()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var loads = Enumerable.Range(0, 3).Select(i => world.Scene.CreateObject($"Load{i}")).ToList();
        loads.ForEach(Truck.AddToLoad);

        Truck.UnloadNewest();
        Truck.UnloadNewest();

        // Last in, first out: of 0, 1 and 2 the two calls take 2 and then 1.
        Assert.Equal([loads[0]], Truck.Load);
        var intake = Hub.Factory!.Intake!.Object;
        Assert.Equal([loads[2], loads[1]], intake.Children.Where(c => c.Name.StartsWith("Load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Wheels_TurnByTheSpeedInDegreesEachFrame_WhileMoving_AndStandStillWhenStopped()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var wheel = Truck.Object.GetComponentInChildren<WheelSpinner>()!;
        Truck.StopDistanceSqr = -1f;
        world.Run(1);
        var before = wheel.Transform.Rotation;
        float speed = Truck.Speed;
        world.Run(1);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and the clamp because rounding above 1
        // would make Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, wheel.Transform.Rotation)), 0f, 1f)) * EulerMath.Rad2Deg;
        Assert.InRange(turned, speed - 0.5f, speed + 0.6f);

        Truck.StopDistanceSqr = float.MaxValue;
        // The truck needs this frame to stop, so the rotation to compare with is read only after
        // it.
        world.Run(1);
        before = wheel.Transform.Rotation;
        world.Run(5);
        Assert.Equal(before, wheel.Transform.Rotation);
    }
}
