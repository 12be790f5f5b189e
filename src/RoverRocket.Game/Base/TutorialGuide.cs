using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// The tutorial guide: a line of arrows on the ground from the rover to the current goal and a one-line instruction,
/// both chosen by the stage key "tutorialState". It writes the stage only in the few cases of the first loop and on the
/// return from a launch with asteroids arriving. A stage whose action the player cannot take right now is not shown:
/// the guide falls back to what can be done between loops, without writing the stage (every changed write is a commit,
/// and other behaviours write the key too).
/// </summary>
public sealed class TutorialGuide : Behaviour
{
    public const string CollectGems = "Collect Gems";
    public const string AddGemsToFactory = "Add GEms To Factory";
    public const string UnlockRocket = "UnLock Rocket";
    public const string LaunchRocket = "Launch Rocket";
    public const string UpgradeRover = "Upgrade Mars Rover";
    public const string UnlockOilPump = "UnLock Oil Pump";

    /// <summary>Within this distance of the goal, in units, the line hides.</summary>
    public const float HideDistance = 5f;

    public Transform? Rover;
    public Transform? FirstPad;
    public Transform? FirstLaunchButton;
    public Transform? Asteroid;
    public Transform? Factory;
    public Transform? UpgradeCentre;
    public Transform? OilPump;
    public float Distance;
    public LineRenderer? Line;
    public TextLabel3D? Label;
    public TutorialStage Stage;

    // The launch button of the last ready pad other than the first, found once per pad.
    private SceneObject? buttonPad;
    private Transform? padButton;

    protected override void OnStart()
    {
        SetText("");
        Line = GetComponent<LineRenderer>();
        var prefs = Engine.Preferences;
        Stage = prefs.GetTutorialStage();
        var hub = BaseHub.Current;
        // Back from a launch with asteroids arriving, at any level: the goal is now the asteroid, not a pad.
        bool backWithAsteroids = Stage == TutorialStage.LaunchRocket && hub is not null && (hub.CaughtRed > 0 || hub.CaughtYellow > 0 || hub.CaughtGreen > 0);
        if (hub is not null && (backWithAsteroids || (hub.Level <= 1 && (Stage == TutorialStage.LaunchRocket || hub.CaughtRed > 0))))
        {
            prefs.SetTutorialStage(TutorialStage.CollectGems);
            Stage = prefs.GetTutorialStage();
        }
    }

    protected override void OnFrame()
    {
        if (Camera.MainOf(Object.Scene) is { } camera && camera.Object.ActiveInHierarchy)
        {
            PointAtGoal();
        }
        if (FindAsteroid() is { } asteroid)
        {
            Asteroid = asteroid;
        }
    }

    protected override void OnDisabled() => SetText("");

    /// <summary>One guide step: read the stage and point at its goal.</summary>
    public void PointAtGoal()
    {
        var prefs = Engine.Preferences;
        Stage = prefs.GetTutorialStage();
        var hub = BaseHub.Current;
        if (Stage == TutorialStage.CollectGems && hub is { CaughtRed: > 0 } && !Asteroid.IsAlive() && FindAsteroid() is { } found)
        {
            Asteroid = found;
            prefs.SetTutorialStage(TutorialStage.CollectGems);
        }
        switch (Stage)
        {
            case TutorialStage.UnlockRocket:
                Show(FirstPad, UnlockRocket);
                break;
            case TutorialStage.LaunchRocket:
                if (ReadyLaunchButton(hub) is { } button)
                {
                    Show(button, LaunchRocket);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
            case TutorialStage.CollectGems:
                if (Asteroid.IsAlive())
                {
                    Show(Asteroid, CollectGems);
                }
                break;
            case TutorialStage.UnloadAtFactory:
                if (hub?.Truck is { Load.Count: > 0 })
                {
                    Show(Factory, AddGemsToFactory);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
            case TutorialStage.CollectMore:
                if (Asteroid.IsAlive())
                {
                    Show(Asteroid, CollectGems);
                }
                else if (FindAsteroid() is { } next)
                {
                    Asteroid = next;
                }
                else if (hub?.Truck is { Load.Count: >= 2 })
                {
                    prefs.SetTutorialStage(TutorialStage.UnloadAtFactory);
                    SetText(AddGemsToFactory);
                }
                else if (ReadyLaunchButton(hub) is { } ready)
                {
                    Show(ready, LaunchRocket);
                }
                else
                {
                    Show(FirstPad, UnlockRocket);
                }
                break;
            case TutorialStage.UpgradeTruck:
                if (hub is { CanAffordTruckUpgrade: true })
                {
                    Show(UpgradeCentre, UpgradeRover);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
            case TutorialStage.UnlockOilPump:
                if (hub is { YellowGems: >= 1 } && OilPump.IsAlive() && OilPump!.Object.GetComponent<OilPumpController>() is { Unlocked: 0 })
                {
                    Show(OilPump, UnlockOilPump);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
        }
    }

    /// <summary>Measures the way to the goal and shows the line, its arrows tiled about once per unit, unless the goal is close.</summary>
    public void UpdateLine(Transform goal)
    {
        if (Rover is null || Line is null)
        {
            return;
        }
        Distance = System.Numerics.Vector3.Distance(Rover.Position, goal.Position);
        if (Distance >= HideDistance)
        {
            Line.Enabled = true;
            Line.textureScale = Distance + 1f;
        }
        else
        {
            Line.Enabled = false;
        }
    }

    private void Show(Transform? goal, string text)
    {
        if (goal.IsAlive() && Rover is not null && Line is not null)
        {
            var points = Line.points;
            if (points.Count != 2)
            {
                points.Clear();
                points.Add(default);
                points.Add(default);
            }
            points[0] = Rover.Position;
            points[1] = goal!.Position;
            UpdateLine(goal);
        }
        SetText(text);
    }

    /// <summary>What can be done between loops, most urgent first; writes nothing.</summary>
    private void ShowBetweenLoops(BaseHub? hub)
    {
        if (!Asteroid.IsAlive() && FindAsteroid() is { } found)
        {
            Asteroid = found;
        }
        if (Asteroid.IsAlive())
        {
            Show(Asteroid, CollectGems);
        }
        else if (ReadyLaunchButton(hub) is { } button)
        {
            Show(button, LaunchRocket);
        }
        else if (hub?.Truck is { Load.Count: > 0 })
        {
            Show(Factory, AddGemsToFactory);
        }
        else
        {
            Show(FirstPad, UnlockRocket);
        }
    }

    /// <summary>The launch button of the first visible pad whose rocket is paid for and not yet launched, or null.</summary>
    private Transform? ReadyLaunchButton(BaseHub? hub)
    {
        if (hub is null)
        {
            return null;
        }
        var pads = hub.Pads;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad.IsAlive() || !pad.ActiveInHierarchy || !IsReady(pad))
            {
                continue;
            }
            if (i == 0 && FirstLaunchButton.IsAlive())
            {
                return FirstLaunchButton;
            }
            if (pad != buttonPad)
            {
                buttonPad = pad;
                padButton = pad.FindChild("Rocket/LaunchBtn")?.Transform ?? pad.Transform;
            }
            return padButton;
        }
        return null;
    }

    // A pad shown this frame has not read its flag yet: until it starts, the store has the truth.
    private bool IsReady(SceneObject pad) => pad.GetComponent<LaunchPad>() switch
    {
        null => false,
        { State: ComponentState.Started } launcher => launcher.Unlocked == 1,
        _ => Engine.Preferences.GetInt(SaveKeys.PadUnlock(pad.Name)) == 1,
    };

    private Transform? FindAsteroid() => FindFirst<ArrivingAsteroid>()?.Transform;

    private void SetText(string text)
    {
        if (Label is not null)
        {
            Label.text = text;
        }
    }
}
