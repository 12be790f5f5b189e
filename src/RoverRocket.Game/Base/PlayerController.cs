using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// The base scene's economy, on the rover: gems, fuel, truck figures, level, the HUD panels, which pads and pump sites are
/// visible, and the scene's opening. Other behaviours reach it through <see cref="Init"/>. Gains are saved at once;
/// spending reaches the store with the next gain or when the hub is disabled.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    /// <summary>The base scene's hub. A hub left from an unloaded scene counts as empty.</summary>
    public static PlayerController? Init;

    public PopupTexts? damageManager;
    public PlayerMoveController? playerMove;
    public TruckController? truckController;
    public FactoryController? factoryController;
    public Material? GroundMat;
    public int crtStoneGems;
    public int crtRedGems;
    public int crtGreenGems;
    public int crtYellowGems;
    public int crtFuel;
    public int asteroidNumber;
    public int playState;
    public int asteroidLvl1;
    public int asteroidLvl2;
    public int asteroidLvl3;
    public int currentLevelNumber;
    public int truckLimite = 200;

    /// <summary>Most asteroids the arrival show drops in one visit; the rest stay counted for later visits.</summary>
    public int maxArrivingAsteroids = SaveBounds.ArrivalAsteroidsPerVisit;

    public int crtTruckLevel;
    public int crtTruckPrice = 100;
    public int newRocketNumber = 1;
    public int newOilPumpNumber = 1;
    public float truckSize = 0.03f;
    public float crtTruckSize = 0.65f;
    public float rayDistance;
    public bool isHover;
    public bool isMove;
    public SceneObject? stonePanel;
    public SceneObject? redGemsPanel;
    public SceneObject? greenGemsPanel;
    public SceneObject? yellowGemsPanel;
    public SceneObject? fuelPanel;
    public SceneObject? UpgradeBtn;
    public List<SceneObject> newRocket = new();
    public List<SceneObject> newOilPump = new();
    public SceneObject? HoverFx;
    public Transform? rayStartPose;
    public Transform? hitPoint;
    public UiText? LevelText;

    /// <summary>A red gem count of 0 at the start of the scene becomes this many (in memory only).</summary>
    public const int StartingRedGems = 45;

    protected override void OnCreate()
    {
        var prefs = Engine.Preferences;
        isMove = true;
        if (!Init.IsAlive())
        {
            Init = this;
        }

        foreach (var pad in newRocket)
        {
            pad?.SetActive(false);
        }
        AddRocket();

        for (int i = 0; i < newOilPump.Count; i++)
        {
            if (newOilPump[i] is not { } site)
            {
                continue;
            }
            var pump = site.GetComponent<OilPumpController>();
            if (pump is not null)
            {
                pump.oilPumpLvl = i;
            }
            site.SetActive(false);
        }
        AddOilPump();

        crtRedGems = prefs.GetInt(SaveKeys.CrtRedGems);
        crtYellowGems = prefs.GetInt(SaveKeys.CrtYellowGems);
        crtGreenGems = prefs.GetInt(SaveKeys.CrtGreenGems);
        crtFuel = prefs.GetInt(SaveKeys.CrtFuel);
        if (crtRedGems == 0)
        {
            GrantStartingRed();
        }

        isHover = false;
        HoverFx?.SetActive(false);
        UpgradeBtn?.SetActive(false);

        playState = prefs.GetInt(SaveKeys.PlayState);

        int level = SaveBounds.TruckLevel(Engine, prefs.GetInt(SaveKeys.CrtTruckLevel));
        if (level != 0)
        {
            crtTruckSize += truckSize * level;
            truckController?.Transform.ScaleTo(crtTruckSize, 0.1f);
        }
        else if (truckController is not null)
        {
            truckController.Transform.LocalScale = new Vector3(crtTruckSize);
        }
        crtTruckLevel = level;
        truckLimite += (int)MathF.Floor(level * 25f);
        crtTruckPrice += (int)MathF.Floor(level * 20.5f);

        currentLevelNumber = prefs.GetInt(SaveKeys.CurrentLevelNumber);
        if (currentLevelNumber == 0)
        {
            currentLevelNumber = 1;
            prefs.SetInt(SaveKeys.CurrentLevelNumber, 1);
        }
        currentLevelNumber = SaveBounds.Level(Engine, currentLevelNumber);
        LevelText?.SetText("Level " + currentLevelNumber);

        asteroidLvl1 = prefs.GetInt(SaveKeys.AsteroidLvl1);
        asteroidLvl2 = prefs.GetInt(SaveKeys.AsteroidLvl2);
        asteroidLvl3 = prefs.GetInt(SaveKeys.AsteroidLvl3);
    }

    protected override void OnStart()
    {
        StartProgression();
        ColourGround();

        PanelText(redGemsPanel)?.SetCount(crtRedGems);
        PanelText(greenGemsPanel)?.SetCount(crtGreenGems);
        PanelText(yellowGemsPanel)?.SetCount(crtYellowGems);
        PanelText(fuelPanel)?.SetCount(crtFuel);
        PanelText(stonePanel)?.SetText(truckLimite + "/" + crtStoneGems);

        if (asteroidLvl1 > 0 || asteroidLvl2 > 0 || asteroidLvl3 > 0)
        {
            ArrivalShow();
        }
        else
        {
            PlainStart();
        }
    }

    protected override void OnFrame()
    {
        int load = truckController?.stoneList.Count ?? 0;
        PanelText(stonePanel)?.SetCount(load);
        PanelText(redGemsPanel)?.SetCount(crtRedGems);
        PanelText(greenGemsPanel)?.SetCount(crtGreenGems);
        PanelText(yellowGemsPanel)?.SetCount(crtYellowGems);
        PanelText(fuelPanel)?.SetCount(crtFuel);

        if (crtRedGems <= 0)
        {
            if (redGemsPanel is { ActiveSelf: true })
            {
                redGemsPanel.SetActive(false);
            }
            Schedule(nameof(InstatiateAsroid), 30.5f);
        }
        else if (redGemsPanel is { ActiveSelf: false })
        {
            redGemsPanel.SetActive(true);
        }

        greenGemsPanel?.SetActive(crtGreenGems > 0);
        yellowGemsPanel?.SetActive(crtYellowGems > 0);

        if (load >= 1)
        {
            stonePanel?.SetActive(true);
        }
        else if (stonePanel is { ActiveSelf: true })
        {
            stonePanel.SetActive(false);
        }

        fuelPanel?.SetActive(crtFuel > 0);
        WatchForDeadEnd();
    }

    protected override void OnDisabled()
    {
        SaveWallet();
    }

    protected override void OnDestroyed()
    {
        if (Init == this)
        {
            Init = null;
        }
    }

    // Set once the level's start events are sent.
    private bool progressionStarted;

    /// <summary>
    /// Sends the level's progression start and "af_event_start", once. The hub's creation shows the pads, whose first
    /// frame then runs before the hub's: a pad unlocked at its start calls this before sending its own event, so the
    /// start pair always comes first.
    /// </summary>
    public void StartProgression()
    {
        if (progressionStarted)
        {
            return;
        }
        progressionStarted = true;
        GameEvents.ProgressionStart(Engine, currentLevelNumber);
    }

    /// <summary>One more launch pad becomes visible (the first call shows two).</summary>
    public void AddRocket()
    {
        newRocketNumber++;
        ShowFirst(newRocket, newRocketNumber);
    }

    /// <summary>One more oil pump site becomes visible; the fifth one retires the tutorial guide.</summary>
    public void AddOilPump()
    {
        newOilPumpNumber++;
        ShowFirst(newOilPump, newOilPumpNumber);
        if (newOilPumpNumber >= 5 && FindFirst<PathIndBurger>() is { } guide)
        {
            guide.Object.Destroy();
        }
    }

    public void AddRedDaimond() => Gain(GemColour.Red, 1);

    public void AddGreenDaimond() => Gain(GemColour.Green, 1);

    public void AddYellowDaimond() => Gain(GemColour.Yellow, 1);

    /// <summary>A floating "+1" at a delivered gem.</summary>
    public void AdGemsText(Transform txtPosition) => damageManager?.Show("+1", txtPosition, default, PopupTexts.DefaultStyle);

    /// <summary>A floating "+" and a random 1 to 9 at the factory.</summary>
    public void AdFactoryText(Transform txtPosition) =>
        damageManager?.Show(PopupTexts.PlusText(Random.Range(1, 10)), txtPosition, default, PopupTexts.Key1Style);

    /// <summary>Hands one load from the truck to the factory; scheduled every physics step while the rover stands there.</summary>
    public void RemoveStone()
    {
        CancelScheduled(nameof(RemoveStone));
        if (truckController is { stoneList.Count: > 0 })
        {
            truckController.removeStoneFromTruck();
        }
    }

    /// <summary>Drops a spare class-1 asteroid while the player has no red gems.</summary>
    public void InstatiateAsroid()
    {
        CancelScheduled(nameof(InstatiateAsroid));
        var registry = GameManager.Instance;
        if (registry?.asteriodLvl1Obj is not { } template || registry.asteriodStartPose.Count == 0)
        {
            return;
        }
        var start = registry.asteriodStartPose[Random.Range(0, registry.asteriodStartPose.Count)];
        Spawn(template, start.Position, Quaternion.Identity);
    }

    private static void ShowFirst(List<SceneObject> entries, int n)
    {
        if (n < 1 || n > entries.Count)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            entries[i]?.SetActive(true);
        }
    }

    private void ColourGround()
    {
        var colours = GameManager.Instance?.platformColor;
        if (GroundMat is null || colours is not { Count: > 0 })
        {
            return;
        }
        int index = currentLevelNumber > colours.Count ? Random.Range(0, colours.Count) : currentLevelNumber - 1;
        GroundMat.color = colours[Math.Max(0, index)];
    }

    private static UiText? PanelText(SceneObject? panel) =>
        panel is { Children.Count: > 0 } ? panel.Children[0].GetComponent<UiText>() : null;
}
