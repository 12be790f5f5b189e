using System.Globalization;
using System.Numerics;
using RoverRocket.Autoplay;
using RoverRocket.Game.Base;
using RoverRocket.Game.Run;
using RoverRocket.Game.Scenes;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Loop;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Dev.Layout;

/// <summary>
/// One moment the layout check stops at. <see cref="Enter"/> runs once when the session reaches it (a nudge: a key, the
/// automatic player taking over, the rover set down somewhere); then frames run until <see cref="Ready"/> holds, at most
/// <see cref="MaxFrames"/>. <see cref="Play"/> finds what the player steers, which the HUD must not cover.
/// </summary>
public sealed record LayoutState(string Name, Func<LayoutPlay, bool> Ready, int MaxFrames, Action<LayoutPlay>? Enter = null, Func<LayoutPlay, SceneObject?>? Play = null);

/// <summary>A run of the game from one save and scene, through its states in order, on an engine of its own.</summary>
public sealed record LayoutSession(string Name, (string Key, int Value)[] Save, int Scene, LayoutState[] States);

/// <summary>What a state's hooks see: the engine, the session's pause menu and a frame counter of the state.</summary>
public sealed class LayoutPlay(Engine engine, PauseMenu menu)
{
    public Engine Engine { get; } = engine;

    public PauseMenu Menu { get; } = menu;

    /// <summary>Frames run since the state was entered.</summary>
    public int Frames { get; set; }

    /// <summary>Frames for which the state's condition has held so far.</summary>
    public int Held { get; set; }

    public Scene? Scene => Engine.Scenes.Active;

    public T? Find<T>() where T : class => Scene?.FindFirst<T>();
}

/// <summary>The states the layout check brings the game into, and how it gets there.</summary>
public static class LayoutStates
{
    public static readonly LayoutSession[] Sessions =
    [
        new("boot", [], GameScenes.Boot,
        [
            new("boot", p => p.Frames >= 40, 40),
        ]),
        new("base", [], GameScenes.Base,
        [
            new("base fresh", p => p.Frames >= 150 && Settled(p), 600, Play: Rover),
            new("pause menu", p => p.Menu.IsOpen && p.Frames >= 20, 60, Enter: PressEscape, Play: Rover),
        ]),
        new("arrival show", [(SaveKeys.Level, 2), (SaveKeys.CaughtRed, 2), (SaveKeys.CaughtYellow, 1), TutorialStageStore.Write(TutorialStage.LaunchRocket), (SaveKeys.PlayState, 1)], GameScenes.Base,
        [
            // Halfway through the show: the view zoomed out over the base, the asteroids falling, the guide pointing at one.
            new("base arrival show", p => p.Frames >= 200, 200, Play: Rover),
        ]),
        new("pad payment", [(SaveKeys.Level, 2), (SaveKeys.RedGems, 160), (SaveKeys.YellowGems, 40), TutorialStageStore.Write(TutorialStage.UpgradeTruck), (SaveKeys.PlayState, 1)], GameScenes.Base,
        [
            new("base paying a pad", p => p.Frames >= 20 && UiSystem.Of(p.Engine).Popups.ActiveCount >= 3, 600,
                Enter: p => PutRover(p, BaseScene.Pads[0].At + new Vector3(0f, 0.5f, 0f)), Play: Rover),
        ]),
        new("upgrade panel", [(SaveKeys.Level, 3), (SaveKeys.RedGems, 400), TutorialStageStore.Write(TutorialStage.UpgradeTruck), (SaveKeys.PlayState, 1)], GameScenes.Base,
        [
            new("upgrade panel open", p => UpgradePanelOpen(p) && ++p.Held >= 60, 600,
                Enter: p => PutRover(p, BaseScene.UpgradeCenterAt + new Vector3(0f, 0.5f, 0f)), Play: Rover),
            new("upgrade panel keyboard", p => UpgradePanelOpen(p) && p.Frames >= PromptFrames, 60, Enter: p => Press(p, InputKey.Tab), Play: Rover),
            new("upgrade panel gamepad", p => UpgradePanelOpen(p) && p.Frames >= PromptFrames, 60, Enter: p => Press(p, InputKey.PadUp), Play: Rover),
        ]),
        new("run to the big meteor", [(SaveKeys.Level, 1), (SaveKeys.RocketStrength, 40)], GameScenes.RocketRun,
        [
            new("run start panel", p => p.Frames >= 30, 30, Play: Rocket),
            new("run start panel keyboard", p => p.Frames >= PromptFrames, PromptFrames, Enter: p => Press(p, InputKey.Tab), Play: Rocket),
            new("run start panel gamepad", p => p.Frames >= PromptFrames, PromptFrames, Enter: p => Press(p, InputKey.PadUp), Play: Rocket),
            new("run drilling", p => Drilling(p) && ++p.Held >= 8, 3600, Enter: Autoplay, Play: Rocket),
            new("run near the big meteor", p => Remaining(p) < 120f, 60 * 240, Play: Rocket),
            new("Level Clear", p => GameOverShown(p, "Level Clear") && Shown(p, "RunHud/RunResults") && ++p.Held >= 40, 60 * 60, Play: Rocket),
            new("Last run card", p => Shown(p, "Hud/LastRunCard") && ++p.Held >= 40, 60 * 30, Play: Rover),
        ]),
        new("lost run", [(SaveKeys.Level, 1), (SaveKeys.RocketStrength, 8)], GameScenes.RocketRun,
        [
            new("rocket destroyed", p => RunDown(p) && Wrecked(p) && Shown(p, "RunHud/RunResults") && ++p.Held >= 40, 60 * 240, Enter: Autoplay, Play: Rocket),
        ]),
    ];

    /// <summary>Every state's name, in the order the check visits them.</summary>
    public static IEnumerable<string> Names => Sessions.SelectMany(s => s.States).Select(s => s.Name);

    /// <summary>A state's name as a file name: lower case, dashes for spaces.</summary>
    public static string FileName(string state) => string.Concat(state.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-'));

    private static SceneObject? Rover(LayoutPlay p) => p.Find<BaseHub>()?.Object;

    private static SceneObject? Rocket(LayoutPlay p) => RunController.Current?.RocketBody;

    // The opening fade and the first asteroids' fall are over.
    private static bool Settled(LayoutPlay p) =>
        p.Scene?.Find("Hud/FadeCover") is not { ActiveInHierarchy: true } fade || fade.GetComponent<UiImage>() is not { fillAmount: > 0f, color.W: > 0f };

    // Frames a device's prompts are given to show after a key or pad button of it was pressed.
    private const int PromptFrames = 10;

    private static void PressEscape(LayoutPlay p) => Press(p, InputKey.Escape);

    /// <summary>
    /// Presses a key from the next frame for two frames. Tab and the pad's D-pad do nothing outside the pause menu, so
    /// they only make the keyboard or the gamepad the device used last, whose prompts then show.
    /// </summary>
    private static void Press(LayoutPlay p, InputKey key)
    {
        long at = p.Engine.Clock.FrameCount + 1;
        string name = InputKeys.Name(key);
        var c = CultureInfo.InvariantCulture;
        p.Engine.Input = new ScriptedInput(InputScript.Parse(string.Create(c, $"{at} key down {name}\n{at + 2} key up {name}")));
    }

    private static void Autoplay(LayoutPlay p) => p.Engine.Input = new AutoplayInput(new GameRandom(7));

    private static void PutRover(LayoutPlay p, Vector3 at)
    {
        if (p.Find<BaseHub>() is { } rover)
        {
            rover.Transform.Position = at;
        }
    }

    private static bool Shown(LayoutPlay p, string path) => p.Scene?.Find(path) is { ActiveInHierarchy: true };

    private static bool UpgradePanelOpen(LayoutPlay p) =>
        p.Scene?.Find("Hud/UpgradePanel") is { ActiveInHierarchy: true } panel && panel.Transform.LocalScale.X >= 0.99f;

    private static bool Drilling(LayoutPlay p) =>
        RunController.Current is { } c && c.Mode == RunController.ControlMode.Drilling && c.CurrentHealth > 0f && p.Frames > 30;

    private static float Remaining(LayoutPlay p) => RunController.Current?.DistanceLeft ?? float.MaxValue;

    private static bool GameOverShown(LayoutPlay p, string text) =>
        p.Scene?.Find("RunHud/GameOverText") is { } o && o.GetComponent<UiText>() is { } t && t.text == text && o.Transform.LocalScale.X >= 0.99f;

    // The automatic player flies too well to lose on its own: once the climb is under way, health is cut to a few seconds' worth.
    private static bool RunDown(LayoutPlay p)
    {
        if (RunController.Current is { Mode: RunController.ControlMode.Flying, CurrentHealth: > 3f, IsPlaying: true } c && p.Frames > 900)
        {
            c.CurrentHealth = 3f;
        }
        return true;
    }

    // Out of health and flung off the climb: the follow camera has let go.
    private static bool Wrecked(LayoutPlay p) => RunController.Current is { CurrentHealth: <= 0f, CameraFollow.Enabled: false };
}
