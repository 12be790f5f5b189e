/*
 * Launches payment gems at a bare receiver object and watches them until they are gone. The
 * flights draw their pop-up point, duration and glow at random, so the tests repeat each launch
 * and check ranges instead of exact values. They cover the height and direction of the pop-up, the
 * receiver's scale after overlapping flights with the number shown for each, and the share and
 * colour of glowing gems. The templates come from the current game manager, which exists only
 * after the world has been created.
 */
using System.Numerics;
using RoverRocket.Game.Base;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Base;

public sealed class GemFlightTests
{
    private static readonly Vector3 ReceiverAt = new(2f, 1.5f, 6f);

    /// <summary>
    /// Runs two frames before adding the receiver, a plain object standing in for a pad or pump, so
    /// only the flights act on its scale.
    /// </summary>
    private static (GameWorld World, Transform Receiver) World()
    {
        var world = GameWorld.AtBase();
        world.Run(2);
        var receiver = world.Scene.CreateObject("Receiver").Transform;
        receiver.Position = ReceiverAt;
        return (world, receiver);
    }

    /// <summary>
    /// Spawns the gem at the origin. It does not fly until one of the two flight methods is called
    /// on it.
    /// </summary>
    private static GemFlight Gem(GameWorld world, SceneObject template) =>
        world.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<GemFlight>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gem_PopsUpSevenToTenHigh_FarTowardsMinusZForPads_NearForPumps(bool pump)
    {
        var (world, receiver) = World();
        // Twelve launches give the random pop-up point a chance to leave its range.
        for (int n = 0; n < 12; n++)
        {
            var gem = Gem(world, GameManager.Current!.RedFlight!);
            if (pump)
            {
                gem.FlyIntoPump(receiver, 0.3f);
            }
            else
            {
                gem.FlyIntoPad(receiver, 0.3f);
            }

            // The highest point of the flight is the pop-up point, where the gem hovers.
            var top = Vector3.Zero;
            double started = world.Engine.Clock.GameSeconds;
            while (!gem.Object.IsDestroyed)
            {
                world.Run(1);
                // The frame just run may have destroyed the gem, so this is checked again before
                // its position is read.
                if (!gem.Object.IsDestroyed && gem.Transform.Position.Y > top.Y)
                {
                    top = gem.Transform.Position;
                }
            }
            double lived = world.Engine.Clock.GameSeconds - started;

            Assert.InRange(top.Y, 7f - 1e-3f, 10f + 1e-3f);
            Assert.InRange(top.X, ReceiverAt.X - 1f, ReceiverAt.X + 1f);
            if (pump)
            {
                Assert.InRange(top.Z, ReceiverAt.Z - 1f, ReceiverAt.Z + 1f);
            }
            else
            {
                // With the receiver at Z 6, a pad's gem rises between -4 and -1, while a pump's
                // stays between 5 and 7.
                Assert.InRange(top.Z, ReceiverAt.Z - 10f, ReceiverAt.Z - 7f);
            }
            // Flight of 0.3 to 1.4 seconds, then gone 0.2 seconds later.
            Assert.InRange(lived, 0.5 - 1e-3, 1.6 + 2 * GameWorld.Frame);
        }
    }

    [Fact]
    public void OverlappingFlights_LeaveTheReceiverAtScaleOne_AndEachShowsANumberFromOneToNine()
    {
        var (world, receiver) = World();
        // Starting from 0.7 shows that the flights end at a scale of exactly one, and do not just
        // restore the scale they found.
        receiver.LocalScale = new Vector3(0.7f);
        var popups = UiSystem.Of(world.Engine).Popups;

        for (int n = 0; n < 8; n++)
        {
            Gem(world, GameManager.Current!.YellowFlight!).FlyIntoPump(receiver, 0.3f);
            // Five frames apart, while even the shortest flight lasts 0.3 seconds or 18 frames, so
            // several gems are in the air together.
            world.Run(5);
        }
        int most = 0;
        // 150 frames are 2.5 seconds, longer than the 1.6 a gem can live, so the last flight has
        // ended before the scale is checked.
        for (int i = 0; i < 150; i++)
        {
            world.Run(1);
            most = Math.Max(most, popups.ActiveCount);
            for (int slot = 0; slot < PopupTexts.Capacity; slot++)
            {
                if (popups.TryGetView(slot, out var view))
                {
                    Assert.Matches("^\\+[1-9]$", view.Text);
                }
            }
        }

        Assert.Equal(Vector3.One, receiver.LocalScale);
        // Without this, the text check above would pass even if no number had ever been shown.
        Assert.True(most > 0);
    }

    [Fact]
    public void AboutHalfTheGemsGlow_EachInItsOwnColour()
    {
        var (world, receiver) = World();
        var registry = GameManager.Current!;
        var glows = new Dictionary<string, int>();
        foreach (var (template, glow) in new[] { (registry.RedFlight!, registry.RedGlow!), (registry.YellowFlight!, registry.YellowGlow!), (registry.GreenFlight!, registry.GreenGlow!) })
        {
            int glowing = 0;
            for (int n = 0; n < 40; n++)
            {
                var gem = Gem(world, template);
                gem.FlyIntoPump(receiver, 0.3f);
                world.Run(1);
                // A glow is recognised as a child beside the gem's own mesh, and there may be at
                // most one.
                var children = gem.Object.Children.Where(c => c.Name != "Mesh").ToList();
                Assert.True(children.Count <= 1);
                if (children.Count == 1)
                {
                    Assert.Equal(glow.Name, children[0].Name);
                    glowing++;
                }
            }
            glows[template.Name] = glowing;
        }

        // About 20 of 40 are expected. The wide range of 8 to 32 keeps chance from failing the
        // test, yet catches glows that come nearly always or hardly ever.
        Assert.All(glows.Values, g => Assert.InRange(g, 8, 32));
    }
}
