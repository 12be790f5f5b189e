using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.Scene;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// The tutorial guide: a line of arrows on the ground from the rover to the current goal and a one-line instruction,
/// both chosen by the stage key "tutorialState". It writes the stage only in the few cases of the first loop.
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

    protected override void OnStart()
    {
        SetText("");
        lineRenderer = GetComponent<LineRenderer>();
        var prefs = Engine.Preferences;
        tutorialState = prefs.GetInt(SaveKeys.TutorialState);
        var hub = PlayerController.Init;
        if (hub is not null && hub.currentLevelNumber <= 1 && (tutorialState == 1 || hub.asteroidLvl1 > 0))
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
                Show(lunchBtn, LaunchRocket);
                break;
            case 2:
                if (adteriodPose.IsAlive())
                {
                    Show(adteriodPose, CollectGems);
                }
                break;
            case 3:
                Show(factoryPose, AddGemsToFactory);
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
                else
                {
                    Show(rocketPos, UnlockRocket);
                }
                break;
            case 5:
                Show(UpgradeTruckPose, UpgradeRover);
                break;
            case 6:
                Show(OilPumpPose, UnlockOilPump);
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

    private Transform? FindAsteroid() => FindFirst<AsteriodTransform>()?.Transform;

    private void SetText(string text)
    {
        if (collectObject is not null)
        {
            collectObject.text = text;
        }
    }
}
