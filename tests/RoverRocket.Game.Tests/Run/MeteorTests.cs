/*
 * Covers the meteors of a run: which classes the field offers, where it puts them, what a drill
 * contact costs and when a meteor counts as caught. The tier tests call
 * MeteorField.OfferedTemplates directly, while the others load a run from saved values and inspect
 * its scene. Contacts come about by calling TakeHit on a piece or by placing the rocket near a
 * meteor and letting frames pass. Where only the count matters, Empty opens a meteor and destroys
 * its pieces without any flight.
 */
using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using static RoverRocket.Game.Tests.Run.RunDriver;
using Class = RoverRocket.Game.Run.Meteor.MeteorClass;

namespace RoverRocket.Game.Tests.Run;

public sealed class MeteorTests
{
    /// <summary>
    /// Either value alone can raise the tier. Rocket number 4 or truck level 3 gives two templates,
    /// and 8 or 9 gives three; the other cases sit just below those steps.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 0, 2)]
    [InlineData(0, 3, 2)]
    [InlineData(7, 8, 2)]
    [InlineData(8, 0, 3)]
    [InlineData(0, 9, 3)]
    public void Tiers_OfferMoreTemplatesWithRocketNumberOrTruckLevel(int rocketNumber, int truckLevel, int offered) =>
        Assert.Equal(offered, MeteorField.OfferedTemplates(rocketNumber, truckLevel, 3));

    /// <summary>
    /// Rocket number 5 would earn two templates, but the last argument, the length of the list,
    /// caps it at 1.
    /// </summary>
    [Fact]
    public void Tiers_OfferNoMoreTemplatesThanTheListHas() =>
        Assert.Equal(1, MeteorField.OfferedTemplates(5, 0, 1));

    [Theory]
    [InlineData(2, 0, new[] { Class.Red })]
    [InlineData(5, 0, new[] { Class.Red, Class.Yellow })]
    [InlineData(2, 9, new[] { Class.Red, Class.Yellow, Class.Green })]
    public void Field_PlacesNumberMinusTenMeteors_OneSpacingApart_FromTheTiersTemplates(int rocketNumber, int truckLevel, Class[] classes)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, rocketNumber), (SaveKeys.TruckLevel, truckLevel), (SaveKeys.Level, 1));
        var meteors = Meteors(world);
        // The climb is divided by the full FieldSize although ten fewer meteors are placed, so the
        // last one sits at FieldStart plus FieldSize - 11 spacings and the stretch above it stays
        // empty.
        float spacing = RocketRunScene.ClimbHeight / RocketRunScene.FieldSize;

        Assert.Equal(RocketRunScene.FieldSize - 10, meteors.Count);
        for (int i = 0; i < meteors.Count; i++)
        {
            var at = meteors[i].Transform.Position;
            Assert.Equal(RocketRunScene.FieldStart + i * spacing, at.Y, 2);
            Assert.InRange(at.X, -MeteorField.HalfWidthX, MeteorField.HalfWidthX);
            Assert.InRange(at.Z, -MeteorField.HalfDepthZ, MeteorField.HalfDepthZ);
        }
        // The set has to match exactly: an offered class that never turns up fails just like one
        // that should not be there.
        Assert.Equal(classes, meteors.Select(m => m.Class).Distinct().Order());
    }

    [Fact]
    public void FieldOfTenOrFewer_PlacesNoMeteors()
    {
        var world = GameWorld.AtRun();
        var field = world.Scene.CreateObject("SmallField");
        var template = world.Find("RocketRun/Field").GetComponent<MeteorField>()!.Templates[0];
        // 10 - 10 leaves no meteors. The field is given a real template, so an empty template list
        // cannot be the reason it stays bare.
        field.AddComponent<MeteorField>(g => { g.Templates = [template]; g.FieldSize = 10; });

        world.Run(1);

        Assert.Empty(field.Children);
    }

    /// <summary>
    /// Yellow needs power 3 and green 12. Below that, the piece loses just the impact of 0.7 and
    /// the rocket pays 9 or 15. From there on, the piece loses 3 or 12 times the impact (2.1 or
    /// 8.4) and the rocket pays only 5 or 7. Red costs the same at power 0 and 20.
    /// </summary>
    [Theory]
    [InlineData(Class.Red, 0f, 0.7f, 3f)]
    [InlineData(Class.Red, 20f, 0.7f, 3f)]
    [InlineData(Class.Yellow, 2.9f, 0.7f, 9f)]
    [InlineData(Class.Yellow, 3f, 2.1f, 5f)]
    [InlineData(Class.Green, 11.9f, 0.7f, 15f)]
    [InlineData(Class.Green, 12f, 8.4f, 7f)]
    public void DrillContact_CostsTheRocketByClassAndPower_AndBreaksThePiece(Class meteorClass, float power, float pieceLoss, float rocketDamage)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        var meteor = Meteors(world)[3];
        // Class and power are set after loading, so the case does not depend on what the field
        // happened to place.
        meteor.Class = meteorClass;
        Controller.Power = power;
        var piece = meteor.Object.Children[0].GetComponent<MeteorPiece>()!;
        float health = Controller.CurrentHealth;

        piece.TakeHit(Controller.Impact);

        Assert.Equal(100f - pieceLoss, piece.Health, 4);
        Assert.Equal(health - rocketDamage, Controller.CurrentHealth, 4);
        Assert.Same(meteor, piece.Meteor);
        // The piece goes within 0.15 s although its health is still above 90: one contact breaks
        // it, whatever the loss.
        world.RunSeconds(0.15);
        Assert.False(piece.IsAlive());
        Assert.Equal(RocketRunScene.MeteorPieces[0] - 1, meteor.Object.Children.Count);
    }

    /// <summary>
    /// Straying on one axis is enough: 1.3 on X or 1.7 on Z ends the drilling, while 1.1 and 1.5
    /// together do not. At 5.9 or 8.5 below the meteor, even 3 on both axes changes nothing,
    /// because those heights lie outside the band.
    /// </summary>
    [Theory]
    [InlineData(7f, 1.3f, 0f, true)]
    [InlineData(7f, 0f, 1.7f, true)]
    [InlineData(7f, 1.1f, 1.5f, false)]
    [InlineData(5.9f, 3f, 3f, false)]
    [InlineData(8.5f, 3f, 3f, false)]
    public void OpenedMeteor_EndsTheDrilling_WhenSteeredOffWithinItsHeightBand(float below, float side, float depth, bool stops)
    {
        var world = GameWorld.AtRun();
        var meteor = Meteors(world)[2];
        meteor.Open();
        Controller.Mode = RunController.ControlMode.Drilling;
        Controller.Transform.Position = meteor.Transform.Position - new Vector3(side, below, depth);

        world.Run(1);

        Assert.Equal(stops ? RunController.ControlMode.Flying : RunController.ControlMode.Drilling, Controller.Mode);
    }

    [Fact]
    public void EmptiedMeteors_AreCountedOnce_ByClass_FromOneAtStartForRed()
    {
        // The two counts start differently. Yellow goes on from the saved 4 to 5, while red drops
        // its saved 7 and begins at 1, so the first red meteor gives 2 and not 8.
        var world = GameWorld.AtRun((SaveKeys.CaughtRed, 7), (SaveKeys.CaughtYellow, 4));
        StartPlay(world);
        var meteors = Meteors(world);

        Empty(world, meteors[1], Class.Red);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.CaughtRed));
        Empty(world, meteors[2], Class.Red);
        Assert.Equal(3, world.Save.GetInt(SaveKeys.CaughtRed));
        Empty(world, meteors[3], Class.Yellow);
        Assert.Equal(5, world.Save.GetInt(SaveKeys.CaughtYellow));
        Assert.Equal(5, Controller.CaughtYellow);
        Assert.False(meteors[3].IsAlive());
        Assert.Equal(RunController.ControlMode.Flying, Controller.Mode);
    }

    [Fact]
    public void ContactsBeforePlay_NeitherDamageNorBreak()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        var meteor = Meteors(world)[0];
        int pieces = meteor.Object.Children.Count;
        meteor.Open();
        // Puts the drill's tip right at the centre of an opened meteor, so only the missing start
        // of play can prevent a hit.
        Controller.Transform.Position = meteor.Transform.Position - RocketRunScene.DrillTip;

        world.RunSeconds(1);

        Assert.Equal(pieces, meteor.Object.Children.Count);
        // The full starting health for strength 2: no damage, and no drain either.
        Assert.Equal(115f, Controller.CurrentHealth);
    }

    [Fact]
    public void FlyingIntoAMeteor_OpensIt_AndStartsTheJoltAtOnce()
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        var meteor = Meteors(world)[0];
        StartPlay(world);
        // Close enough that a climb of 6.9 a second makes contact within the 60 frames allowed.
        Controller.Transform.Position = meteor.Transform.Position - new Vector3(0f, 8.2f, 0f);
        var body = Controller.RocketBody!.Transform;

        // Stops on the frame in which the mode changes, so the check below sees the jolt's first
        // movement, which pushes the body down.
        for (int i = 0; i < 60 && Controller.Mode == RunController.ControlMode.Flying; i++)
        {
            world.Run(1);
        }

        Assert.Equal(RunController.ControlMode.Drilling, Controller.Mode);
        Assert.True(meteor.IsOpened);
        Assert.True(body.LocalPosition.Y < 0f);
    }

    /// <summary>
    /// The centre and four corners just inside the steering limits: 1.3 on X or 1.7 on Z would end
    /// the drilling early, 1.19 and 1.59 must not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.19f, 1.59f)]
    [InlineData(-1.19f, 1.59f)]
    [InlineData(1.19f, -1.59f)]
    [InlineData(-1.19f, -1.59f)]
    public void DrillingFromAnySideThatKeepsDrilling_EmptiesTheMeteor(float side, float depth)
    {
        var world = GameWorld.AtRun((SaveKeys.RocketStrength, 2));
        var meteor = Meteors(world)[1];
        StartPlay(world);
        Controller.Transform.Position = meteor.Transform.Position - new Vector3(side, 12f, depth);

        bool drilled = false;
        // The rocket also flies before contact, so flying ends the wait only after drilling has
        // been seen. The limit is 15 s.
        for (int i = 0; i < 15 * 60 && !(drilled && Controller.Mode == RunController.ControlMode.Flying); i++)
        {
            world.Run(1);
            drilled |= Controller.Mode == RunController.ControlMode.Drilling;
        }

        Assert.True(drilled);
        // Red starts the run at 1, so 2 means exactly one meteor was caught.
        Assert.Equal(2, world.Save.GetInt(SaveKeys.CaughtRed));
        Assert.Equal(0f, Controller.RocketBody!.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Catches a meteor without flying to it. Opening it and setting the drilling mode first gives
    /// the state that a real contact leaves, and the half second gives the run time to count the
    /// catch.
    /// </summary>
    private static void Empty(GameWorld world, Meteor meteor, Class meteorClass)
    {
        meteor.Class = meteorClass;
        meteor.Open();
        Controller.Mode = RunController.ControlMode.Drilling;
        // Loops over a copy, because destroying pieces changes the list of children.
        foreach (var piece in meteor.Object.Children.ToList())
        {
            piece.Destroy();
        }
        world.RunSeconds(0.5);
    }
}
