using System.Numerics;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// The base scene's economy, on the rover: gems, fuel, truck figures, level, the HUD panels, which pads and pump sites are
/// visible. Other behaviours reach it through <see cref="Current"/>. Gains are saved at once; spending reaches the store
/// with the next gain or when the hub is disabled. Its own rules are classes of their own: the <see cref="GemLedger"/>,
/// the <see cref="DeadEndWatch"/>, the <see cref="RoverZoneRules"/> and the scene's <see cref="BaseOpening"/>.
/// </summary>
public sealed partial class BaseHub : Behaviour
{
    /// <summary>The base scene's hub. A hub left from an unloaded scene counts as empty.</summary>
    public static BaseHub? Current;

    public PopupTexts? Popups;
    public PlayerMoveController? Movement;
    public TruckController? Truck;
    public FactoryController? Factory;
    public Material? GroundMaterial;
    public int LoadAtStart;
    public int RedGems;
    public int GreenGems;
    public int YellowGems;
    public int Fuel;
    public int PlayState;
    public int CaughtRed;
    public int CaughtYellow;
    public int CaughtGreen;
    public int Level;
    public int TruckLimit = 200;

    /// <summary>Most asteroids the arrival show drops in one visit; the rest stay counted for later visits.</summary>
    public int MaxArrivingAsteroids = SaveBounds.ArrivalAsteroidsPerVisit;

    public int TruckLevel;
    public int TruckPrice = 100;
    public int VisiblePads = 1;
    public int VisiblePumpSites = 1;
    public float TruckGrowthPerLevel = 0.03f;
    public float TruckScale = 0.65f;
    public bool IsHovering;
    public bool CanMove;
    public SceneObject? LoadPanel;
    public SceneObject? RedPanel;
    public SceneObject? GreenPanel;
    public SceneObject? YellowPanel;
    public SceneObject? FuelPanel;
    public SceneObject? UpgradePanel;
    public List<SceneObject> Pads = new();
    public List<SceneObject> PumpSites = new();
    public SceneObject? HoverEffect;
    public Transform? PullPoint;
    public UiText? LevelText;

    /// <summary>A red gem count of 0 at the start of the scene becomes this many (in memory only).</summary>
    public const int StartingRedGems = 45;

    protected override void OnCreate()
    {
        var prefs = Engine.Preferences;
        ledger = new GemLedger(prefs, colour => Held(colour));
        DeadEnds = new DeadEndWatch(this);
        Zones = new RoverZoneRules(this);
        CanMove = true;
        if (!Current.IsAlive())
        {
            Current = this;
        }

        foreach (var pad in Pads)
        {
            pad?.SetActive(false);
        }
        ShowNextPad();

        for (int i = 0; i < PumpSites.Count; i++)
        {
            if (PumpSites[i] is not { } site)
            {
                continue;
            }
            var pump = site.GetComponent<OilPumpController>();
            if (pump is not null)
            {
                pump.SiteLevel = i;
            }
            site.SetActive(false);
        }
        ShowNextPumpSite();

        RedGems = prefs.GetInt(SaveKeys.RedGems);
        YellowGems = prefs.GetInt(SaveKeys.YellowGems);
        GreenGems = prefs.GetInt(SaveKeys.GreenGems);
        Fuel = prefs.GetInt(SaveKeys.Fuel);
        if (RedGems == 0)
        {
            GrantStartingRed();
        }

        IsHovering = false;
        HoverEffect?.SetActive(false);
        UpgradePanel?.SetActive(false);

        PlayState = prefs.GetInt(SaveKeys.PlayState);

        int level = SaveBounds.TruckLevel(Engine, prefs.GetInt(SaveKeys.TruckLevel));
        if (level != 0)
        {
            TruckScale += TruckGrowthPerLevel * level;
            Truck?.Transform.ScaleTo(TruckScale, 0.1f);
        }
        else if (Truck is not null)
        {
            Truck.Transform.LocalScale = new Vector3(TruckScale);
        }
        TruckLevel = level;
        TruckLimit += (int)MathF.Floor(level * 25f);
        TruckPrice += (int)MathF.Floor(level * 20.5f);

        Level = prefs.GetInt(SaveKeys.Level);
        if (Level == 0)
        {
            Level = 1;
            prefs.SetInt(SaveKeys.Level, 1);
        }
        Level = SaveBounds.Level(Engine, Level);
        LevelText?.SetText("Level " + Level);

        CaughtRed = prefs.GetInt(SaveKeys.CaughtRed);
        CaughtYellow = prefs.GetInt(SaveKeys.CaughtYellow);
        CaughtGreen = prefs.GetInt(SaveKeys.CaughtGreen);
    }

    protected override void OnStart()
    {
        StartProgression();
        ColourGround();

        PanelText(RedPanel)?.SetCount(RedGems);
        PanelText(GreenPanel)?.SetCount(GreenGems);
        PanelText(YellowPanel)?.SetCount(YellowGems);
        PanelText(FuelPanel)?.SetCount(Fuel);
        PanelText(LoadPanel)?.SetText(TruckLimit + "/" + LoadAtStart);

        new BaseOpening(this).Play();
    }

    protected override void OnFrame()
    {
        int load = Truck?.Load.Count ?? 0;
        PanelText(LoadPanel)?.SetCount(load);
        PanelText(RedPanel)?.SetCount(RedGems);
        PanelText(GreenPanel)?.SetCount(GreenGems);
        PanelText(YellowPanel)?.SetCount(YellowGems);
        PanelText(FuelPanel)?.SetCount(Fuel);

        if (RedGems <= 0)
        {
            if (RedPanel is { ActiveSelf: true })
            {
                RedPanel.SetActive(false);
            }
            Schedule(nameof(DropRedAsteroid), 30.5f);
        }
        else if (RedPanel is { ActiveSelf: false })
        {
            RedPanel.SetActive(true);
        }

        GreenPanel?.SetActive(GreenGems > 0);
        YellowPanel?.SetActive(YellowGems > 0);

        if (load >= 1)
        {
            LoadPanel?.SetActive(true);
        }
        else if (LoadPanel is { ActiveSelf: true })
        {
            LoadPanel.SetActive(false);
        }

        FuelPanel?.SetActive(Fuel > 0);
        WatchForDeadEnd();
    }

    protected override void OnDisabled()
    {
        ledger.SaveWallet(Fuel);
    }

    protected override void OnDestroyed()
    {
        if (Current == this)
        {
            Current = null;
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
        GameEvents.ProgressionStart(Engine, Level);
    }

    /// <summary>One more launch pad becomes visible (the first call shows two).</summary>
    public void ShowNextPad()
    {
        VisiblePads++;
        ShowFirst(Pads, VisiblePads);
    }

    /// <summary>One more oil pump site becomes visible; the fifth one retires the tutorial guide.</summary>
    public void ShowNextPumpSite()
    {
        VisiblePumpSites++;
        ShowFirst(PumpSites, VisiblePumpSites);
        if (VisiblePumpSites >= 5 && FindFirst<TutorialGuide>() is { } guide)
        {
            guide.Object.Destroy();
        }
    }

    public void AddRedGem() => Gain(GemColour.Red, 1);

    public void AddGreenGem() => Gain(GemColour.Green, 1);

    public void AddYellowGem() => Gain(GemColour.Yellow, 1);

    /// <summary>A floating "+1" at a delivered gem.</summary>
    public void ShowDeliveredGem(Transform at) => Popups?.Show("+1", at, default, PopupTexts.DefaultStyle);

    /// <summary>A floating "+" and a random 1 to 9 at the factory.</summary>
    public void ShowFactoryGain(Transform at) =>
        Popups?.Show(PopupTexts.PlusText(Random.Range(1, 10)), at, default, PopupTexts.Key1Style);

    /// <summary>Hands one load from the truck to the factory; scheduled every physics step while the rover stands there.</summary>
    public void UnloadOne()
    {
        CancelScheduled(nameof(UnloadOne));
        if (Truck is { Load.Count: > 0 })
        {
            Truck.UnloadNewest();
        }
    }

    /// <summary>Drops a spare class-1 asteroid while the player has no red gems.</summary>
    public void DropRedAsteroid()
    {
        CancelScheduled(nameof(DropRedAsteroid));
        var registry = GameManager.Current;
        if (registry?.RedAsteroid is not { } template || registry.AsteroidStarts.Count == 0)
        {
            return;
        }
        var start = registry.AsteroidStarts[Random.Range(0, registry.AsteroidStarts.Count)];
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
        var colours = GameManager.Current?.GroundColours;
        if (GroundMaterial is null || colours is not { Count: > 0 })
        {
            return;
        }
        int index = Level > colours.Count ? Random.Range(0, colours.Count) : Level - 1;
        GroundMaterial.color = colours[Math.Max(0, index)];
    }

    /// <summary>A HUD panel's count text, its first child's.</summary>
    internal static UiText? PanelText(SceneObject? panel) =>
        panel is { Children.Count: > 0 } ? panel.Children[0].GetComponent<UiText>() : null;
}
