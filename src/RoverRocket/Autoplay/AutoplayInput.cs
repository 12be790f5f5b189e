using RoverRocket.Game.Scenes;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;

namespace RoverRocket.Autoplay;

/// <summary>
/// A player no one steers: it looks at the scene like a player looks at the screen and answers only through the input a
/// player has (joystick axes, taps and drags), never by calling the game's operations or writing its keys. Each rule
/// of its play is a class of its own: the hands, the eyes, the route driver, the base's visit, its spending, the
/// savings for the truck and the run's pilot.
/// </summary>
public sealed class AutoplayInput : InputSampler
{
    private readonly AutoplayContext context;
    private readonly PlayerHands hands = new();
    private readonly RouteDriver driver;
    private readonly BasePlay basePlay;
    private readonly BaseSpending spending;
    private readonly TruckSavings savings;
    private readonly RunPilot pilot;
    private Scene? seenScene;

    public AutoplayInput(GameRandom random, Action<string>? milestone = null)
    {
        context = new AutoplayContext(random, milestone);
        var look = new ScreenLook();
        driver = new RouteDriver(context, hands);
        savings = new TruckSavings(context);
        spending = new BaseSpending(context, hands, driver, look, savings);
        basePlay = new BasePlay(context, hands, driver, look, spending, savings);
        pilot = new RunPilot(context, hands, look);
    }

    public GameRandom Random => context.Random;

    public Action<string>? Milestone => context.Milestone;

    /// <summary>What it is doing now, for logs and tests.</summary>
    public string Goal => context.Goal;

    protected override void Read(Engine engine, long frameIndex, ref InputFrame frame)
    {
        var scene = engine.Scenes.Active;
        context.Begin(engine, frameIndex);
        frame.StickHorizontal = 0f;
        frame.StickVertical = 0f;
        if (scene is null)
        {
            return;
        }
        if (scene != seenScene)
        {
            seenScene = scene;
            driver.ClearPath();
            hands.ReleasePointer(ref frame);
            OnSceneChanged(engine, scene);
        }
        switch (scene.BuildIndex)
        {
            case GameScenes.Base:
                basePlay.PlayBase(engine, scene, ref frame);
                break;
            case GameScenes.RocketRun:
                pilot.PlayRun(engine, scene, ref frame);
                break;
        }
        hands.HoldPointer(ref frame);
        hands.HoldJump(ref frame);
    }

    private void OnSceneChanged(Engine engine, Scene scene)
    {
        basePlay.OnSceneChanged();
        spending.OnBaseScene();
        savings.OnSceneChanged(engine.Clock.GameSeconds);
        pilot.OnSceneChanged(engine);
        if (scene.BuildIndex == GameScenes.RocketRun)
        {
            spending.OnRunScene();
        }
        context.Report($"scene {scene.Name} at frame {engine.Clock.FrameCount}");
    }
}
