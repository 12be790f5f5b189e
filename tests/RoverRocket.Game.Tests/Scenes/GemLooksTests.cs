/*
 * Checks that gem colours can be told apart by more than colour: each has its own mesh, icon shape
 * and letter, used alike wherever gems appear. GemLooks is the reference, and the tests build base
 * or run scenes and compare the crystals and HUD icons found there with it. MeshOf hides the two
 * ways in which a crystal object can hold its renderer.
 */
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Tests.Scenes;

public sealed class GemLooksTests
{
    /// <summary>
    /// The palette check in the first test compares in this order, so keep the two in step.
    /// </summary>
    private static readonly GemColour[] Colours = [GemColour.Red, GemColour.Yellow, GemColour.Green];

    [Fact]
    public void TheThreeColours_DifferInShapeInTheWorld_InTheirIcon_AndInTheirLetter()
    {
        var looks = Colours.Select(GemLooks.Of).ToArray();

        // Three distinct values out of three mean that no two colours share one.
        Assert.Equal(3, looks.Select(l => l.Mesh).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Icon).Distinct().Count());
        Assert.Equal(3, looks.Select(l => l.Mark).Distinct().Count());
        Assert.Equal([Parts.Palette.RedGem, Parts.Palette.YellowGem, Parts.Palette.GreenGem], looks.Select(l => l.Colour));
    }

    [Fact]
    public void EveryBaseCrystal_HasItsColoursShape_OnTheGround_InFlights_AndInTheStore()
    {
        var world = GameWorld.AtBase();
        // One frame runs before the registry and its asteroids are read.
        world.Run(1);
        var registry = GameManager.Current!;
        var seen = new Dictionary<GemColour, int>();

        // Asteroid pieces keep their names and tags; the name says the colour.
        foreach (var asteroid in new[] { registry.RedAsteroid!, registry.YellowAsteroid!, registry.GreenAsteroid! })
        {
            var pieces = new List<Collectible>();
            // Inactive pieces are included, so crystals not shown at the moment are checked too.
            asteroid.GetComponentsInChildren(pieces, includeInactive: true);
            foreach (var piece in pieces.Where(p => p.IsGem))
            {
                // Colour is null when a name holds no known colour. Throwing with the piece's name
                // beats a bare null failure.
                var colour = piece.Colour ?? throw new InvalidOperationException($"'{piece.Object.Name}' names no colour");
                Assert.Equal(Tags.Gems, piece.Object.Tag);
                Assert.Equal(GemLooks.Of(colour).Mesh, MeshOf(piece.Object));
                seen[colour] = seen.GetValueOrDefault(colour) + 1;
            }
        }
        // The loop above passes if it finds nothing, so each colour must have turned up at least
        // once.
        Assert.All(Colours, c => Assert.True(seen.GetValueOrDefault(c) > 0, $"no {c} crystal in any asteroid"));

        Assert.Equal(GemLooks.Red.Mesh, MeshOf(registry.RedFlight!));
        Assert.Equal(GemLooks.Yellow.Mesh, MeshOf(registry.YellowFlight!));
        Assert.Equal(GemLooks.Green.Mesh, MeshOf(registry.GreenFlight!));
        // Flying copies keep their names and tags.
        Assert.Equal((Tags.Red, Tags.Red), (registry.RedFlight!.Name, registry.RedFlight.Tag));

        // The bin's crystals are found by child names equal to the colour tags.
        var bin = world.Find("Base/Factory/CrystalBin");
        Assert.Equal(GemLooks.Red.Mesh, MeshOf(bin.FindChild(Tags.Red)!));
        Assert.Equal(GemLooks.Yellow.Mesh, MeshOf(bin.FindChild(Tags.Yellow)!));
        Assert.Equal(GemLooks.Green.Mesh, MeshOf(bin.FindChild(Tags.Green)!));
    }

    [Fact]
    public void EveryMeteorCrystal_HasItsClassColoursShape()
    {
        var world = GameWorld.AtRun();
        var meteors = world.Scene.FindFirst<MeteorField>()!.Templates;

        Assert.Equal(3, meteors.Count);
        foreach (var meteor in meteors)
        {
            // The meteor's class, cast to a number, is the index into GemLooks.All, so the order
            // of that list must follow the enum.
            var look = GemLooks.All[(int)meteor.GetComponent<Meteor>()!.Class];
            var crystals = meteor.Children.Where(c => c.Name == "Crystal").ToList();
            // A template without a child named Crystal would otherwise pass unchecked.
            Assert.NotEmpty(crystals);
            Assert.All(crystals, c => Assert.Equal(look.Mesh, c.GetComponent<MeshRenderer>()!.mesh));
        }
    }

    [Theory]
    [InlineData(GameScenes.Base)]
    [InlineData(GameScenes.RocketRun)]
    public void EveryGemAndFuelIcon_ShowsItsShape_CarriesItsLetter_AndKeepsItsColourOnASwitchedOffButton(int scene)
    {
        var world = scene == GameScenes.Base ? GameWorld.AtBase() : GameWorld.AtRun();
        world.Run(1);
        var images = new List<UiImage>();
        world.Scene.FindAll(images);
        var icons = images.Where(i => i.Object.Name == "Icon").ToList();

        // An icon must use a gem or other specific shape, not a plain diamond or circle.
        Assert.DoesNotContain(icons, i => i.shape is UiShape.Diamond or UiShape.Circle);
        // Counted so that a lost or added icon fails too: the base must have 23 gem and 5 fuel
        // icons, the run 2 of each.
        int gems = 0, fuel = 0;
        foreach (var icon in icons)
        {
            // The shape alone decides which look applies. Null means that the icon is no gem; if
            // it is no fuel can either, it is neither counted nor checked further.
            var look = GemLooks.All.FirstOrDefault(l => l.Icon == icon.shape);
            if (look is not null)
            {
                Assert.Equal((look.Colour, look.Mark, true), (icon.color, icon.Mark, icon.KeepsColour));
                gems++;
            }
            else if (icon.shape == UiShape.FuelCan)
            {
                Assert.True(icon.KeepsColour, $"the fuel icon of '{icon.Object.Parent!.Name}' greys with its button");
                fuel++;
            }
        }
        // Base: the counters, four pads' rows, five pumps and the upgrade buttons; the run: the counter and the power button.
        Assert.Equal(scene == GameScenes.Base ? (3 + 4 * 3 + 5 + 3, 1 + 4) : (2, 2), (gems, fuel));
    }

    /// <summary>
    /// Takes the renderer on the object itself, else the one on its child named Mesh. A crystal
    /// with neither fails with a null reference.
    /// </summary>
    private static MeshKind MeshOf(SceneObject crystal) =>
        (crystal.GetComponent<MeshRenderer>() ?? crystal.FindChild("Mesh")!.GetComponent<MeshRenderer>()!).mesh;
}
