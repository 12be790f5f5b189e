using RoverRocket.Game.Base;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Game.Tests.Support;

namespace RoverRocket.Game.Tests.Scenes;

/// <summary>
/// Each scene as its builder leaves it, before its first frame: every reference field of every game behaviour is
/// wired, but for the scene's short list of fields that stay empty on purpose, each with its reason.
/// </summary>
public sealed class SceneWiringTests
{
    private static readonly Dictionary<string, string> Boot = [];

    // The base's fields filled by the behaviour itself when it starts or while it plays: the builder has nothing to give.
    private static readonly Dictionary<string, string> Base = new()
    {
        ["Collectible.PopSound"] = "taken from the piece's own audio source at start",
        ["RocketLaunch.Sound"] = "taken from the rocket's own audio source at start",
        ["TruckController.Agent"] = "taken from the truck's own navigation agent at start",
        ["TruckController.Target"] = "the hub's rover, taken at start",
        ["TutorialGuide.Line"] = "taken from the guide's own line renderer at start",
        ["TutorialGuide.Asteroid"] = "whichever asteroid is falling, found every frame",
        ["TutorialGuide.OilPump"] = "set by the locked pump the guide points at",
        ["TruckController.Load"] = "what the truck carries: empty at start",
        ["FactoryController.QueuedGems"] = "the factory's queue: empty at start",
        ["FactoryController.QueuedStones"] = "the factory's queue: empty at start",
        ["PlayerMoveController.GroundContacts"] = "the ground the rover touches, kept by its contacts",
    };

    private static readonly Dictionary<string, string> RocketRun = RunAllowed();

    private static Dictionary<string, string> RunAllowed()
    {
        var allowed = new Dictionary<string, string>
        {
            ["Meteor.Pieces"] = "the meteor's children, gathered at start",
            ["MeteorPiece.Meteor"] = "its parent meteor, found when the drill strikes it",
            ["BurstEffect.Flash"] = "the debris and drill-hit bursts have no flash sphere",
        };
        // The run's registry holds only the fade cover: its base templates, cameras and spawn points are the base's.
        foreach (var field in SceneWiring.ReferenceFields(typeof(GameManager)))
        {
            if (field.Name != nameof(GameManager.FadeCover))
            {
                allowed[$"{nameof(GameManager)}.{field.Name}"] = "the base's registry field; the run's registry holds only the fade cover";
            }
        }
        return allowed;
    }

    public static TheoryData<string, int> Scenes => new()
    {
        { nameof(Boot), GameScenes.Boot },
        { nameof(Base), GameScenes.Base },
        { nameof(RocketRun), GameScenes.RocketRun },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryReference_IsWired_ButTheScenesListedFields(string name, int scene)
    {
        var allowed = name switch
        {
            nameof(Boot) => Boot,
            nameof(Base) => Base,
            _ => RocketRun,
        };
        var world = new GameWorld();
        world.Engine.Scenes.Load(scene);

        var gaps = SceneWiring.Gaps(world.Scene);

        var unwired = gaps.Where(g => !allowed.ContainsKey(g.Field)).Select(g => g.ToString()).Distinct().ToList();
        Assert.True(unwired.Count == 0, $"{name}: unwired references:\n  " + string.Join("\n  ", unwired));
        // An allowance that no longer matches anything hides the next real gap of that field: keep the list short.
        var stale = allowed.Keys.Where(k => !gaps.Any(g => g.Field == k)).ToList();
        Assert.True(stale.Count == 0, $"{name}: allowed to be empty but wired: " + string.Join(", ", stale));
    }

    [Fact]
    public void ForgottenReference_IsNamed_WithItsObjectAndField_AlsoInsideATemplate()
    {
        var world = new GameWorld();
        world.Engine.Scenes.Load(GameScenes.Base);
        world.Scene.FindFirst<TutorialGuide>()!.Factory = null;
        var registry = world.Scene.FindFirst<GameManager>()!;
        registry.LandingPoints[1] = null!;

        var gaps = SceneWiring.Gaps(world.Scene).Select(g => g.ToString()).ToList();

        Assert.Contains("Base/Guide: TutorialGuide.Factory is null", gaps);
        Assert.Contains("Base/GameManager: GameManager.LandingPoints [1] is null", gaps);
        // A template is reached only through the registry's fields: its pieces' behaviours are walked too.
        Assert.Contains("Asteroid1/Cluster/Red CryStal: Collectible.PopSound is null", gaps);
    }
}
