/*
 * Runs the base scene headless and follows an asteroid from spawn to removal: flight, burst,
 * falling pieces, clearing once mined down, and the change to the saved count on scene unload. It
 * also covers an explosion that bursts at start and the glow chosen by crystal name. Tests build a
 * world with GameWorld.AtBase and run one frame before touching the hub or the registry, since
 * both are read from static Current properties. Landed builds on Asteroid: it spawns, waits out
 * the flight, then trims the cluster to the piece count under test.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class AsteroidArrivalTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// Class 1 gives red, 2 yellow and any other number green. The copy goes to the first start
    /// position, so the registry must already hold its templates and starts.
    /// </summary>
    private static SceneObject Asteroid(GameWorld world, int asteroidClass)
    {
        var registry = GameManager.Current!;
        var template = asteroidClass switch { 1 => registry.RedAsteroid!, 2 => registry.YellowAsteroid!, _ => registry.GreenAsteroid! };
        return world.Scene.Spawn(template, registry.AsteroidStarts[0].Position, Quaternion.Identity);
    }

    /// <summary>A landed asteroid with only <paramref name="pieces"/> pieces left in its cluster.</summary>
    private static SceneObject Landed(GameWorld world, int asteroidClass, int pieces)
    {
        var asteroid = Asteroid(world, asteroidClass);
        // Seven seconds outlasts the longest flight of six, so the asteroid has burst before its
        // pieces are trimmed.
        world.RunSeconds(7);
        var cluster = asteroid.Children[0];
        // No frame runs inside this loop, so it ends only because Destroy takes the child out of
        // Children at once. A cluster already at or below the wanted count is left alone.
        while (cluster.Children.Count > pieces)
        {
            cluster.Children[^1].Destroy();
        }
        return asteroid;
    }

    [Fact]
    public void Asteroid_FliesToALandingPointInThreeToSixSeconds_BurstsThere_AndItsPiecesFallWithoutTumbling()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var asteroid = Asteroid(world, 1);
        var cluster = asteroid.Children[0];
        var landings = GameManager.Current!.LandingPoints.Select(t => t.Position).ToList();
        double start = world.Engine.Clock.GameSeconds;
        // The first piece gaining a RigidBody marks the burst. The seven second bound stops a hang
        // when no burst comes, and the range check on the flight then fails.
        while (cluster.Children[0].GetComponent<RigidBody>() is null && world.Engine.Clock.GameSeconds - start < 7)
        {
            world.Run(1);
        }
        double flight = world.Engine.Clock.GameSeconds - start;

        Assert.InRange(flight, 3.0, 6.0 + 2.0 / 60);
        Assert.Contains(landings, p => Vector3.Distance(p, asteroid.Transform.Position) < 1e-3f);
        var burst = asteroid.Children.Single(c => c.Name == "Explosion");
        Assert.Equal(new Vector3(ArrivingAsteroid.ExplosionScale), burst.Transform.LocalScale);
        var rotations = cluster.Children.Select(p => p.Transform.Rotation).ToList();
        Assert.All(cluster.Children, p =>
        {
            Assert.Equal(Explosion.PieceRadius, p.GetComponent<SphereCollider>()!.radius);
            Assert.Equal(AxisLock.All, p.GetComponent<RigidBody>()!.FreezeRotation);
        });

        world.RunSeconds(2);

        Assert.All(cluster.Children, p => Assert.InRange(p.Transform.Position.Y, -0.05f, 0.6f));
        // The absolute dot product is 1 for equal orientations, whichever sign the quaternion has.
        // A value of 0.99999 allows about half a degree of turn since the burst.
        Assert.All(cluster.Children.Select((p, i) => MathF.Abs(Quaternion.Dot(p.Transform.Rotation, rotations[i]))), d => Assert.True(d > 0.99999f));
    }

    /// <summary>
    /// With 14 pieces the limit lies between 17.5 and 18.5 units. With 15 pieces even 30 units is
    /// not enough, and with 2 the rover may stand right beside it.
    /// </summary>
    [Theory]
    [InlineData(14, 18.5f, true)]
    [InlineData(14, 17.5f, false)]
    [InlineData(15, 30f, false)]
    [InlineData(2, 0f, true)]
    [InlineData(3, 0f, false)]
    public void MinedDownAsteroid_GoesOnlyWhenNearlyEmptyOrTheRoverIsFarAway(int pieces, float roverDistance, bool removed)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        // Park the rover at the distance first, so trimming the pieces is judged there.
        var landing = GameManager.Current!.LandingPoints[0].Position;
        // With a single landing point left, the asteroid must come down there, so the rover's
        // offset along X is its exact distance.
        GameManager.Current.LandingPoints.RemoveRange(1, GameManager.Current.LandingPoints.Count - 1);
        Hub.Transform.Position = new Vector3(landing.X - roverDistance, 0f, landing.Z);
        Hub.CanMove = false;
        var asteroid = Landed(world, 1, pieces);

        world.RunSeconds(0.3);

        Assert.Equal(removed, !asteroid.IsAlive());
    }

    [Theory]
    [InlineData(1, 19, 2, SaveKeys.CaughtRed, 1)]
    [InlineData(1, 20, 2, SaveKeys.CaughtRed, 2)]
    [InlineData(3, 8, 3, SaveKeys.CaughtGreen, 2)]
    [InlineData(2, 5, 0, SaveKeys.CaughtYellow, 0)]
    public void LeavingTheScene_CountsAnAsteroidWithFewerThan20PiecesAsUsedUp_NeverBelowZero(int asteroidClass, int pieces, int stored, string key, int expected)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        Landed(world, asteroidClass, pieces);
        // Stored only after the asteroid has landed, because a count present at load would make
        // the base drop asteroids of its own.
        world.Save.SetInt(key, stored);

        world.Engine.Scenes.UnloadActive();

        Assert.Equal(expected, world.Save.GetInt(key));
    }

    [Fact]
    public void StartMode_BlowsItsChildrenApart_AndIsGoneAfterThreeAndAThirdSeconds()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var blast = world.Scene.CreateObject("Blast");
        blast.Transform.Position = new Vector3(-3f, 0.6f, -8f);
        var shards = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var shard = world.Scene.CreateObject($"Shard{i}", blast);
            shard.Transform.LocalPosition = 0.3f * new Vector3(MathF.Cos(i * MathF.PI / 2), 0.2f, MathF.Sin(i * MathF.PI / 2));
            shard.Transform.LocalScale = new Vector3(0.2f);
            shards.Add(shard);
        }
        blast.AddComponent<Explosion>(e => { e.Mode = Explosion.ControlMode.BurstAtStart; e.Force = 40f; e.Radius = 2f; });
        world.Run(2);

        Assert.All(shards, s => Assert.NotNull(s.GetComponent<RigidBody>()));
        world.RunSeconds(0.5);
        // Each shard starts 0.3 * sqrt(1.04), about 0.306, from the centre, so passing 0.35 proves
        // it was pushed outward.
        Assert.All(shards, s => Assert.True(s.Transform.LocalPosition.Length() > 0.35f));
        // Two frames plus 0.5 and 2.7 seconds make about 3.23, and the blast still lives. Another
        // 0.2 makes about 3.43, which brackets the three and a third seconds.
        world.RunSeconds(2.7);
        Assert.True(blast.IsAlive());
        world.RunSeconds(0.2);
        Assert.False(blast.IsAlive());
    }

    /// <summary>
    /// A scale of 0 stands for no glow at all. Both the odd casing and the unknown colour expect
    /// that.
    /// </summary>
    [Theory]
    [InlineData("Red", false, 17f)]
    [InlineData("Yellow", false, 17f)]
    [InlineData("Green", false, 18f)]
    [InlineData("Red", true, 2f)]
    [InlineData("Green", true, 2f)]
    [InlineData("Red CryStal", false, 0f)]
    [InlineData("Blue", true, 0f)]
    public void CrystalGlow_ByExactColourName(string name, bool small, float scale)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var crystal = world.Scene.CreateObject(name);
        if (small)
        {
            crystal.AddComponent<SmallCrystalGlow>();
        }
        else
        {
            crystal.AddComponent<CrystalGlow>();
        }
        world.Run(1);

        // SingleOrDefault throws on a second child, so this also checks that no more than one glow
        // was added.
        var glow = crystal.Children.SingleOrDefault();
        if (scale == 0f)
        {
            Assert.Null(glow);
            return;
        }
        Assert.Equal(name + "Glow", glow!.Name);
        Assert.Equal(new Vector3(scale), glow.Transform.LocalScale);
    }
}
