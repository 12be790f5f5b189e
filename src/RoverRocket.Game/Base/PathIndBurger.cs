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
public sealed class PathIndBurger : Behaviour
{
    public const string CollectGems = "Collect Gems";
    public const string AddGemsToFactory = "Add GEms To Factory";
    public const string UnlockRocket = "UnLock Rocket";
    public const string LaunchRocket = "Launch Rocket";
    public const string UpgradeRover = "Upgrade Mars Rover";
    public const string UnlockOilPump = "UnLock Oil Pump";

    /// <summary>Within this distance of the goal, in units, the line hides.</summary>
    public const float HideDistance = 5f;

    public Transform? player;
    public Transform? rocketPos;
    public Transform? lunchBtn;
    public Transform? adteriodPose;
    public Transform? factoryPose;
    public Transform? UpgradeTruckPose;
    public Transform? OilPumpPose;
    public UiText? InsText;
    public float distance;
    public LineRenderer? lineRenderer;
    public TextLabel3D? collectObject;
    public int tutorialState;

    // The launch button of the last ready pad other than the first, found once per pad.
    private SceneObject? buttonPad;
    private Transform? padButton;

    protected override void OnStart()
    {
        SetText("");
        lineRenderer = GetComponent<LineRenderer>();
        var prefs = Engine.Preferences;
        tutorialState = prefs.GetInt(SaveKeys.TutorialState);
        var hub = PlayerController.Init;
        // Back from a launch with asteroids arriving, at any level: the goal is now the asteroid, not a pad.
        bool backWithAsteroids = tutorialState == 1 && hub is not null && (hub.asteroidLvl1 > 0 || hub.asteroidLvl2 > 0 || hub.asteroidLvl3 > 0);
        if (hub is not null && (backWithAsteroids || (hub.currentLevelNumber <= 1 && (tutorialState == 1 || hub.asteroidLvl1 > 0))))
        {
            prefs.SetInt(SaveKeys.TutorialState, 2);
            tutorialState = prefs.GetInt(SaveKeys.TutorialState);
        }
    }

    protected override void OnFrame()
    {
        if (Camera.MainOf(Object.Scene) is { } camera && camera.Object.ActiveInHierarchy)
        {
            StartTutorials();
        }
        if (FindAsteroid() is { } asteroid)
        {
            adteriodPose = asteroid;
        }
    }

    protected override void OnDisabled() => SetText("");

    /// <summary>One guide step: read the stage and point at its goal.</summary>
    public void StartTutorials()
    {
        var prefs = Engine.Preferences;
        tutorialState = prefs.GetInt(SaveKeys.TutorialState);
        var hub = PlayerController.Init;
        if (tutorialState == 2 && hub is { asteroidLvl1: > 0 } && !adteriodPose.IsAlive() && FindAsteroid() is { } found)
        {
            adteriodPose = found;
            prefs.SetInt(SaveKeys.TutorialState, 2);
        }
        switch (tutorialState)
        {
            case 0:
                Show(rocketPos, UnlockRocket);
                break;
            case 1:
                if (ReadyLaunchButton(hub) is { } button)
                {
                    Show(button, LaunchRocket);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
            case 2:
                if (adteriodPose.IsAlive())
                {
                    Show(adteriodPose, CollectGems);
                }
                break;
            case 3:
                if (hub?.truckController is { stoneList.Count: > 0 })
                {
                    Show(factoryPose, AddGemsToFactory);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
            case 4:
                if (adteriodPose.IsAlive())
                {
                    Show(adteriodPose, CollectGems);
                }
                else if (FindAsteroid() is { } next)
                {
                    adteriodPose = next;
                }
                else if (hub?.truckController is { stoneList.Count: >= 2 })
                {
                    prefs.SetInt(SaveKeys.TutorialState, 3);
                    SetText(AddGemsToFactory);
                }
                else if (ReadyLaunchButton(hub) is { } ready)
                {
                    Show(ready, LaunchRocket);
                }
                else
                {
                    Show(rocketPos, UnlockRocket);
                }
                break;
            case 5:
                if (hub is { CanAffordTruckUpgrade: true })
                {
                    Show(UpgradeTruckPose, UpgradeRover);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
            case 6:
                if (hub is { crtYellowGems: >= 1 } && OilPumpPose.IsAlive() && OilPumpPose!.Object.GetComponent<OilPumpController>() is { Unlock: 0 })
                {
                    Show(OilPumpPose, UnlockOilPump);
                }
                else
                {
                    ShowBetweenLoops(hub);
                }
                break;
        }
    }

    /// <summary>Measures the way to the goal and shows the line, its arrows tiled about once per unit, unless the goal is close.</summary>
    public void ArrowScaleUpdate(Transform activePos)
    {
        if (player is null || lineRenderer is null)
        {
            return;
        }
        distance = System.Numerics.Vector3.Distance(player.Position, activePos.Position);
        if (distance >= HideDistance)
        {
            lineRenderer.Enabled = true;
            lineRenderer.textureScale = distance + 1f;
        }
        else
        {
            lineRenderer.Enabled = false;
        }
    }

    /// <summary>Hides the instruction text after five seconds and notes it; nothing starts it.</summary>
    public System.Collections.IEnumerator WaitForProcess()
    {
        yield return Platform.Loop.Wait.Seconds(5f);
        Engine.Preferences.SetInt(SaveKeys.InsProcessBurger, 1);
        InsText?.Object.SetActive(false);
    }

    private void Show(Transform? goal, string text)
    {
        if (goal.IsAlive() && player is not null && lineRenderer is not null)
        {
            var points = lineRenderer.points;
            if (points.Count != 2)
            {
                points.Clear();
                points.Add(default);
                points.Add(default);
            }
            points[0] = player.Position;
            points[1] = goal!.Position;
            ArrowScaleUpdate(goal);
        }
        SetText(text);
    }

    /// <summary>What can be done between loops, most urgent first; writes nothing.</summary>
    private void ShowBetweenLoops(PlayerController? hub)
    {
        if (!adteriodPose.IsAlive() && FindAsteroid() is { } found)
        {
            adteriodPose = found;
        }
        if (adteriodPose.IsAlive())
        {
            Show(adteriodPose, CollectGems);
        }
        else if (ReadyLaunchButton(hub) is { } button)
        {
            Show(button, LaunchRocket);
        }
        else if (hub?.truckController is { stoneList.Count: > 0 })
        {
            Show(factoryPose, AddGemsToFactory);
        }
        else
        {
            Show(rocketPos, UnlockRocket);
        }
    }

    /// <summary>The launch button of the first visible pad whose rocket is paid for and not yet launched, or null.</summary>
    private Transform? ReadyLaunchButton(PlayerController? hub)
    {
        if (hub is null)
        {
            return null;
        }
        var pads = hub.newRocket;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad.IsAlive() || !pad.ActiveInHierarchy || !IsReady(pad))
            {
                continue;
            }
            if (i == 0 && lunchBtn.IsAlive())
            {
                return lunchBtn;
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
    private bool IsReady(SceneObject pad) => pad.GetComponent<RocketLuncher>() switch
    {
        null => false,
        { State: ComponentState.Started } launcher => launcher.crtUnlockLvl == 1,
        _ => Engine.Preferences.GetInt(SaveKeys.PadUnlock(pad.Name)) == 1,
    };

    private Transform? FindAsteroid() => FindFirst<AsteriodTransform>()?.Transform;

    private void SetText(string text)
    {
        if (collectObject is not null)
        {
            collectObject.text = text;
        }
    }
}
