/*
 * Follows a loose piece through being pulled in by the rover, hidden, landed on the truck, loaded
 * and finally riding as part of it, and checks which pieces get a glow. A pull may take a piece or
 * merely push it, so tests that need it taken go through Pieces.PullUntil. The order of states
 * matters: the piece joins the truck's Load when it lands, IsOnTruck turns true one jump later,
 * and IsRiding follows once it has come to rest. Each test uses its own world and runs a frame
 * after making a piece before pulling it.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Game.Tests.Base;

public sealed class CollectibleTests
{
    private static BaseHub Hub => BaseHub.Current!;

    /// <summary>
    /// The first frame brings up the hub whose position is used, and the second lets the new piece
    /// start before the caller pulls it. It lies one unit from the rover along Z.
    /// </summary>
    private static (GameWorld World, Collectible Piece) PieceByTheRover(bool gem)
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var piece = Pieces.Loose(world, gem, Hub.Transform.Position + new Vector3(0f, 0.2f, 1f));
        world.Run(1);
        return (world, piece);
    }

    [Theory]
    [InlineData(true, 0.3f, Collectible.TruckGemScale)]
    [InlineData(false, 0f, Collectible.TruckStoneScale)]
    public void OddPull_HidesAfterItsShrink_LandsOnTheTruckAJumpLater_AndIsLoadedWhenTheLandingEnds(bool gem, float extraShrink, float truckScale)
    {
        var (world, piece) = PieceByTheRover(gem);
        Pieces.PullUntil(piece, Hub.PullPoint!, pulled: true);
        // Kept so that later pulls can be shown to have no effect: an accepted pull would change
        // PullSeconds to the 0.2 passed in.
        float jump = piece.PullSeconds;
        var truck = Hub.Truck!;
        Assert.Same(Hub.PullPoint!.Object, piece.Object.Parent);
        Assert.True(piece.GetComponent<RigidBody>()!.IsKinematic);

        double start = world.Engine.Clock.GameSeconds;
        // A value of -1 means not seen yet. The loop gives up after 240 frames, four seconds, and
        // any step that never came then fails its range check below.
        double hidden = -1, landed = -1, loaded = -1;
        for (int i = 0; i < 240 && loaded < 0; i++)
        {
            world.Run(1);
            double t = world.Engine.Clock.GameSeconds - start;
            if (hidden < 0 && !piece.Object.ActiveSelf)
            {
                hidden = t;
            }
            if (landed < 0 && truck.Load.Contains(piece.Object))
            {
                landed = t;
                // Landing but not yet loaded: another pull must not take it back into the rover.
                piece.Pull(Hub.PullPoint, 0.2f);
                Assert.Equal(jump, piece.PullSeconds);
                Assert.Same(truck.BedAnchor!.Object, piece.Object.Parent);
            }
            if (piece.IsOnTruck)
            {
                loaded = t;
            }
        }

        // Each step may end up to a frame early (a tween started before the tween pass advances that same frame) or late.
        const double frame = 1.0 / 60;
        // With a jump of 0.3 seconds, for example, a gem hides after 0.1 + 0.15 + 0.3 = 0.55
        // seconds, lands at 0.85 and is loaded at 1.15. A stone skips the extra 0.3. The later
        // ranges start from the measured time of the step before, so frame errors do not add up.
        Assert.InRange(hidden, jump / 3 + jump * 0.5 + extraShrink - frame, jump / 3 + jump * 0.5 + extraShrink + 3 * frame);
        Assert.InRange(landed, hidden + jump - frame, hidden + jump + frame);
        Assert.InRange(loaded, landed + jump - frame, landed + jump + frame);
        Assert.Equal(new Vector3(truckScale), piece.Transform.LocalScale);
        // The body is kinematic while the piece is pulled and simulated again once loaded, so it
        // can settle among the others in the bed.
        Assert.False(piece.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(gem ? Explosion.PieceRadius : Collectible.TruckStoneRadius, piece.GetComponent<SphereCollider>()!.radius);

        // A loaded piece ignores pulls entirely.
        piece.Pull(Hub.PullPoint, 0.2f);
        Assert.Equal(jump, piece.PullSeconds);
        Assert.Single(truck.Load);
    }

    [Fact]
    public void EvenPull_OnlyPushes_AndThePieceCanBePulledLater()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        Collectible? stayed = null;
        // One pull can go either way, so fresh pieces are tried until one is merely pushed, which
        // shows as still having no parent. Up to 20 are tried, one unit apart.
        for (int i = 0; i < 20 && stayed is null; i++)
        {
            var piece = Pieces.Loose(world, gem: true, new Vector3(3f + i, 0.2f, -6f));
            world.Run(1);
            piece.Pull(Hub.PullPoint!, 0.2f);
            if (piece.Object.Parent is null)
            {
                stayed = piece;
            }
        }

        Assert.NotNull(stayed);
        Assert.True(stayed.Object.ActiveSelf);
        Assert.False(stayed.GetComponent<RigidBody>()!.IsKinematic);
        world.RunSeconds(2);
        Assert.Null(stayed.Object.Parent);
        // A push leaves no lasting mark on the piece: a later pull can still take it.
        Pieces.PullUntil(stayed, Hub.PullPoint!, pulled: true);
    }

    [Fact]
    public void LoadedPiece_KnockedOutOfTheBed_IsPutBackOnTheNearestPointAfterTheSameFrame_AndStopped()
    {
        var (world, piece) = PieceByTheRover(gem: true);
        Pieces.PullUntil(piece, Hub.PullPoint!, pulled: true);
        // Long enough for the whole way from pull to loaded, so the knock below hits a piece that
        // is already on the truck.
        world.RunSeconds(3);
        Assert.True(piece.IsOnTruck);
        var body = piece.GetComponent<RigidBody>()!;

        piece.Transform.LocalPosition = new Vector3(5f, 0f, -9f);
        body.Velocity = new Vector3(3f, 2f, -4f);
        world.Run(1);

        // Each axis is limited on its own: X of 5 goes to the bed's maximum, Z of -9 to its
        // minimum, and Y ends at the maximum. One frame is enough for this, and the speed given
        // above is wiped with it.
        var back = new Vector3(Collectible.BedMax.X, Collectible.BedMax.Y, Collectible.BedMin.Z);
        Assert.Equal(back, piece.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Lying in the bed it comes to rest and rides, its collider where the piece now lies.
        world.RunSeconds(3);
        Assert.True(piece.IsRiding);
        var collider = piece.GetComponent<SphereCollider>()!;
        Assert.Same(Hub.Truck!.GetComponent<RigidBody>(), collider.AttachedRigidBody);
        Assert.Equal(back, piece.Transform.LocalPosition);
    }

    [Fact]
    public void SettledLoad_RidesTheTruck_SimulatesNothingWhileItDrives_AndALaterPieceLandsOnTopOfIt()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        var truck = Hub.Truck!;
        var pieces = new List<Collectible>();
        // Gems and stones alternate, so both kinds are shown to settle and ride.
        for (int i = 0; i < 12; i++)
        {
            // Away from the rover's reach, so only this pull moves it.
            var piece = Pieces.Loose(world, gem: i % 2 == 0, new Vector3(-4f + 0.6f * i, 0.2f, -8f));
            world.Run(1);
            Pieces.PullUntil(piece, Hub.PullPoint!, pulled: true);
            pieces.Add(piece);
            world.RunSeconds(0.5);
        }
        // The last piece has had just half a second so far. This wait lets it land and come to
        // rest before the count and the riding checks.
        world.RunSeconds(4);
        Assert.Equal(12, truck.Load.Count);
        var truckBody = truck.GetComponent<RigidBody>()!;
        foreach (var piece in pieces)
        {
            Assert.True(piece.IsRiding);
            // A riding piece has its own body switched off and its collider attached to the
            // truck's body, so it moves as part of the truck.
            Assert.False(piece.GetComponent<RigidBody>()!.Enabled);
            Assert.Same(truckBody, piece.GetComponent<SphereCollider>()!.AttachedRigidBody);
            // Still a loaded piece to everything else: not kinematic, and pulls pass it by.
            Assert.True(piece.IsOnTruck);
            Assert.False(piece.GetComponent<RigidBody>()!.IsKinematic);
        }

        // The rover drives off and the truck chases it: the load rides along where it lay, with no body of its own.
        var before = pieces.Select(p => p.Transform.LocalPosition).ToArray();
        var space = PhysicsScene.Of(world.Engine.Scenes.Active!).Space;
        // The rover is set down about 8.5 units away at once, and the truck has the two seconds of
        // this loop to follow.
        Hub.Transform.Position += new Vector3(6f, 0f, 6f);
        var start = truck.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            world.Run(1);
            Assert.DoesNotContain(space.Bodies, b => b.Owner is RigidBody { Object: var o } && pieces.Any(p => p.Object == o));
        }
        Assert.True(Vector3.Distance(start, truck.Transform.Position) > 2f);
        // Compared exactly, not within a tolerance: riders keep their local positions to the bit,
        // which would not hold if anything still simulated them.
        Assert.Equal(before, pieces.Select(p => p.Transform.LocalPosition).ToArray());

        // A piece landing later falls onto the riders' colliders and rests on them, above the bed's floor.
        var last = Pieces.Loose(world, gem: true, new Vector3(4f, 0.2f, -8f));
        world.Run(1);
        Pieces.PullUntil(last, Hub.PullPoint!, pulled: true);
        world.RunSeconds(4);
        Assert.True(last.IsRiding);
        // Pieces land on the bed's middle: the first rests on the floor, each later one higher on those below.
        float floor = pieces.Min(p => p.Transform.LocalPosition.Y);
        Assert.True(last.Transform.LocalPosition.Y > floor + 0.2f, $"landed at {last.Transform.LocalPosition}, the floor's riders at {floor}");
    }

    [Fact]
    public void Glow_GoesToAboutHalfOfTheCrystals_AndNeverToOtherNames()
    {
        var world = GameWorld.AtBase();
        world.Run(1);
        string[] names = [Collectible.RedName, Collectible.YellowName, Collectible.GreenName, "Stone", "Red", "red crystal"];
        var pieces = new List<Collectible>();
        for (int i = 0; i < 40; i++)
        {
            foreach (var name in names)
            {
                // Gem is true for every piece, so the name is the only thing that can decide who
                // glows.
                pieces.Add(Pieces.Loose(world, gem: true, new Vector3(i * 0.5f - 10f, 3f, 10f), name));
            }
        }
        world.Run(1);

        static SceneObject? Halo(Collectible p) => p.Object.Children.FirstOrDefault(c => c.Name.EndsWith("Glow", StringComparison.Ordinal));
        foreach (var name in names[..3])
        {
            var glowing = pieces.Where(p => p.Name == name && Halo(p) is not null).ToList();
            // The glow is drawn by chance for each crystal. Of 40 about 20 are expected, and 10 to
            // 30 leaves some three standard deviations on either side.
            Assert.InRange(glowing.Count, 10, 30);
            Assert.All(glowing, p => Assert.Equal(new Vector3(Collectible.GlowScale), Halo(p)!.Transform.LocalScale));
        }
        // Index 3 and up are the names that are not exactly a crystal's, among them one that
        // differs in casing, and none of them may glow.
        Assert.All(pieces.Where(p => Array.IndexOf(names, p.Name) >= 3), p => Assert.Null(Halo(p)));
    }
}
