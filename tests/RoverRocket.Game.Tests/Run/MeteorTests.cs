/*
 * Checks the meteor field from its layout to the emptying of a meteor. The first tests cover how
 * many templates a rocket number and truck level offer and where the generator places the meteors.
 * The later ones open a meteor, by StartExplosion or by flying into it, and watch the controller
 * switch between Fly and IDL as pieces break, the rocket steers off or the meteor runs empty.
 * Tests that need climbing or physical contact call StartPlay; the others force the state while
 * the run still waits.
 */
using System.Numerics;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.SceneGraph;
using static RoverRocket.Game.Tests.Run.RunDriver;
using Class = RoverRocket.Game.Run.asteroidExplosion.astroidLvl;

namespace RoverRocket.Game.Tests.Run;

public sealed class MeteorTests
{
    /// <summary>
    /// Either value alone can raise the tier, and the higher result wins. A rocket number of 4 or a
    /// truck level of 3 offers two templates; 8 or 9 respectively offers three. The rows (3, 2) and
    /// (7, 8) sit just under those steps.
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
        Assert.Equal(offered, astroidGenerator.OfferedTemplates(rocketNumber, truckLevel, 3));

    /// <summary>
    /// Rocket number 5 would offer two templates, but the list length caps the result at one.
    /// </summary>
    [Fact]
    public void Tiers_OfferNoMoreTemplatesThanTheListHas() =>
        Assert.Equal(1, astroidGenerator.OfferedTemplates(5, 0, 1));

    [Theory]
    [InlineData(2, 0, new[] { Class.redGmes })]
    [InlineData(5, 0, new[] { Class.redGmes, Class.yellowGmes })]
    [InlineData(2, 9, new[] { Class.redGmes, Class.yellowGmes, Class.greenGmes })]
    public void Field_PlacesNumberMinusTenMeteors_OneSpacingApart_FromTheTiersTemplates(int rocketNumber, int truckLevel, Class[] classes)
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, rocketNumber), (SaveKeys.CrtTruckLevel, truckLevel), (SaveKeys.CurrentLevelNumber, 1));
        var meteors = Meteors(world);
        // Spacing divides by the full number although ten fewer meteors are placed, so the row
        // stops ten spacings early.
        float spacing = RocketRunScene.ClimbHeight / RocketRunScene.AsteroidNumber;

        Assert.Equal(RocketRunScene.AsteroidNumber - 10, meteors.Count);
        for (int i = 0; i < meteors.Count; i++)
        {
            var at = meteors[i].Transform.Position;
            Assert.Equal(RocketRunScene.FieldStart + i * spacing, at.Y, 2);
            Assert.InRange(at.X, -astroidGenerator.HalfWidthX, astroidGenerator.HalfWidthX);
            Assert.InRange(at.Z, -astroidGenerator.HalfDepthZ, astroidGenerator.HalfDepthZ);
        }
        // Equality asks for both sides: no class above the tier appears, and each offered class
        // turns up at least once.
        Assert.Equal(classes, meteors.Select(m => m.astroidtMode).Distinct().Order());
    }

    [Fact]
    public void FieldOfTenOrFewer_PlacesNoMeteors()
    {
        var world = GameWorld.AtRun();
        var field = world.Scene.CreateObject("SmallField");
        // A real template keeps the prefab list filled, so the empty result comes from the count,
        // 10 - 10 = 0.
        var template = world.Find("RocketRun/Field").GetComponent<astroidGenerator>()!.asteroidPrefabs[0];
        field.AddComponent<astroidGenerator>(g => { g.asteroidPrefabs = [template]; g.asteroidNumber = 10; });

        world.Run(1);

        Assert.Empty(field.Children);
    }

    /// <summary>
    /// Red costs the same at both powers. Yellow needs power 3 and green 12, with the threshold
    /// itself counting as enough: the rocket then loses less (5 for 9, 7 for 15) and the piece
    /// loses more, 3 x 0.7 = 2.1 or 12 x 0.7 = 8.4.
    /// </summary>
    [Theory]
    [InlineData(Class.redGmes, 0f, 0.7f, 3f)]
    [InlineData(Class.redGmes, 20f, 0.7f, 3f)]
    [InlineData(Class.yellowGmes, 2.9f, 0.7f, 9f)]
    [InlineData(Class.yellowGmes, 3f, 2.1f, 5f)]
    [InlineData(Class.greenGmes, 11.9f, 0.7f, 15f)]
    [InlineData(Class.greenGmes, 12f, 8.4f, 7f)]
    public void DrillContact_CostsTheRocketByClassAndPower_AndBreaksThePiece(Class meteorClass, float power, float pieceLoss, float rocketDamage)
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, 2));
        var meteor = Meteors(world)[3];
        meteor.astroidtMode = meteorClass;
        Controller.powerLevel = power;
        var piece = meteor.Object.Children[0].GetComponent<Stone>()!;
        float health = Controller.CurrentHealth;

        // Called directly because contacts before play do no damage; staying out of play also
        // keeps the flight drain from the health compared below.
        piece.HitCount(Controller.impactLvl);

        Assert.Equal(100f - pieceLoss, piece.stoneHealth, 4);
        Assert.Equal(health - rocketDamage, Controller.CurrentHealth, 4);
        Assert.Same(meteor, piece.astExpo);
        // The piece is gone after one hit although its stoneHealth is still above 90, so breaking
        // does not wait for zero.
        world.RunSeconds(0.15);
        Assert.False(piece.IsAlive());
        // Rocket number 2 offers only the red template, so the piece count is that of index 0 even
        // where the class was overwritten.
        Assert.Equal(RocketRunScene.MeteorPieces[0] - 1, meteor.Object.Children.Count);
    }

    /// <summary>
    /// Leaving on one axis is enough, with the side limit between 1.1 and 1.3 and the depth limit
    /// between 1.5 and 1.7. The height band holds 7 but neither 5.9 nor 8.5, so there even an
    /// offset of 3 on both axes changes nothing.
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
        meteor.StartExplosion();
        Controller.currentMode = GRocketController.ControlMode.IDL;
        Controller.Transform.Position = meteor.Transform.Position - new Vector3(side, below, depth);

        world.Run(1);

        Assert.Equal(stops ? GRocketController.ControlMode.Fly : GRocketController.ControlMode.IDL, Controller.currentMode);
    }

    /// <summary>
    /// The stored 7 for red is dropped and its count begins at one, so the first catch stores 2.
    /// Yellow goes on from its stored 4 to 5.
    /// </summary>
    [Fact]
    public void EmptiedMeteors_AreCountedOnce_ByClass_FromOneAtStartForRed()
    {
        var world = GameWorld.AtRun((SaveKeys.AsteroidLvl1, 7), (SaveKeys.AsteroidLvl2, 4));
        StartPlay(world);
        var meteors = Meteors(world);

        Empty(world, meteors[1], Class.redGmes);
        Assert.Equal(2, world.Save.GetInt(SaveKeys.AsteroidLvl1));
        Empty(world, meteors[2], Class.redGmes);
        Assert.Equal(3, world.Save.GetInt(SaveKeys.AsteroidLvl1));
        Empty(world, meteors[3], Class.yellowGmes);
        Assert.Equal(5, world.Save.GetInt(SaveKeys.AsteroidLvl2));
        Assert.Equal(5, Controller.asteroidLvl2);
        Assert.False(meteors[3].IsAlive());
        Assert.Equal(GRocketController.ControlMode.Fly, Controller.currentMode);
    }

    [Fact]
    public void ContactsBeforePlay_NeitherDamageNorBreak()
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, 2));
        var meteor = Meteors(world)[0];
        int pieces = meteor.Object.Children.Count;
        meteor.StartExplosion();
        // Subtracting the tip's offset puts the drill tip on the meteor's centre, so contact is
        // certain and only the waiting state can prevent damage.
        Controller.Transform.Position = meteor.Transform.Position - RocketRunScene.DrillTip;

        world.RunSeconds(1);

        Assert.Equal(pieces, meteor.Object.Children.Count);
        Assert.Equal(115f, Controller.CurrentHealth);
    }

    [Fact]
    public void FlyingIntoAMeteor_OpensIt_AndStartsTheJoltAtOnce()
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, 2));
        var meteor = Meteors(world)[0];
        StartPlay(world);
        Controller.Transform.Position = meteor.Transform.Position - new Vector3(0f, 8.2f, 0f);
        var body = Controller.rocket!.Transform;

        // The loop ends right after the frame that leaves Fly, so the body must already have
        // dipped on that frame.
        for (int i = 0; i < 60 && Controller.currentMode == GRocketController.ControlMode.Fly; i++)
        {
            world.Run(1);
        }

        Assert.Equal(GRocketController.ControlMode.IDL, Controller.currentMode);
        Assert.True(meteor.isHit);
        Assert.True(body.LocalPosition.Y < 0f);
    }

    /// <summary>
    /// The corners lie just inside the limits at which steering off ends the drilling, with both
    /// signs on both axes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.19f, 1.59f)]
    [InlineData(-1.19f, 1.59f)]
    [InlineData(1.19f, -1.59f)]
    [InlineData(-1.19f, -1.59f)]
    public void DrillingFromAnySideThatKeepsDrilling_EmptiesTheMeteor(float side, float depth)
    {
        var world = GameWorld.AtRun((SaveKeys.CrtRocketHealthNumber, 2));
        var meteor = Meteors(world)[1];
        StartPlay(world);
        Controller.Transform.Position = meteor.Transform.Position - new Vector3(side, 12f, depth);

        bool drilled = false;
        for (int i = 0; i < 15 * 60 && !(drilled && Controller.currentMode == GRocketController.ControlMode.Fly); i++)
        {
            world.Run(1);
            drilled |= Controller.currentMode == GRocketController.ControlMode.IDL;
        }

        Assert.True(drilled);
        // One at the start plus one red catch gives 2. Together with the body back at zero this
        // tells an emptied meteor from a drill that was merely stopped, which leaves the body
        // raised.
        Assert.Equal(2, world.Save.GetInt(SaveKeys.AsteroidLvl1));
        Assert.Equal(0f, Controller.rocket!.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Empties a meteor without drilling. The class is set first because the catch is counted by
    /// it, and IDL is forced so that a return to Fly can be seen. The final half second gives the
    /// meteor frames in which to notice that its pieces are gone.
    /// </summary>
    private static void Empty(GameWorld world, asteroidExplosion meteor, Class meteorClass)
    {
        meteor.astroidtMode = meteorClass;
        meteor.StartExplosion();
        Controller.currentMode = GRocketController.ControlMode.IDL;
        // The copy keeps the loop valid while destroyed pieces leave the child list.
        foreach (var piece in meteor.Object.Children.ToList())
        {
            piece.Destroy();
        }
        world.RunSeconds(0.5);
    }
}
