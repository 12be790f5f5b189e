using System.Globalization;
using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.Input;
using RoverRocket.Platform.Physics;
using RoverRocket.Platform.Rendering;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Run;

/// <summary>
/// The rocket run's hub, on the rocket's rig: turns the launched rocket's strength into health, impact, power and speed,
/// picks the sky for the level, waits on the start panel, then climbs, drains health, steers after the pointer (or a
/// target point the keys or the stick move) and shows the distance left. Other behaviours of the run reach it through
/// <see cref="Current"/>. What the rocket meets is in RunController.Strikes.cs, the purchases in RunController.Upgrades.cs,
/// the health bar's warning and the damage feedback in RunController.Results.cs. Its separate rules are classes of their
/// own: <see cref="RocketSteering"/>, <see cref="DistanceMeter"/>, <see cref="DrillLoop"/>, <see cref="RunUpgrades"/>,
/// <see cref="RunResults"/> and <see cref="EndingSequences"/>.
/// </summary>
public sealed partial class RunController : Behaviour, ITriggerReceiver
{
    public enum ControlMode
    {
        /// <summary>Drilling: no climb and no drain with time.</summary>
        Drilling = 0,
        /// <summary>Climbing while health drains.</summary>
        Flying = 1,
    }

    /// <summary>Climbing speed gained per point of drill impact, in units per second.</summary>
    public const float SpeedPerImpact = 7f;

    /// <summary>Room kept between the rocket's middle and the upgrade column, in window heights.</summary>
    public const float SteerMargin = 0.08f;

    /// <summary>Health and drill impact each point of launched rocket strength adds at the start of a run.</summary>
    public const float HealthPerStrength = 7.5f, ImpactPerStrength = 0.35f;

    public ControlMode Mode;

    /// <summary>The run's hub. A hub left from an unloaded scene counts as empty.</summary>
    public static RunController? Current;

    public List<SkyMaterial> Skies = new();
    public SceneObject? Sky;
    public List<string> ComicWords = new();

    /// <summary>The world point under the pointer (or the held target) while steering.</summary>
    public Vector3 SteerTarget;

    /// <summary>Share of the gap to the pointer closed per second of steering.</summary>
    public float SteerRate = 2f;

    /// <summary>Seconds the keys, or the stick pushed all the way, take to move the steering target across the play width.</summary>
    public float SteerCrossSeconds = 1.2f;

    /// <summary>Climbing speed, in units per second.</summary>
    public float ClimbSpeed = 2f;

    /// <summary>Seconds per spin of a meteor.</summary>
    public float MeteorSpinSeconds = 2f;

    /// <summary>Height left to the finish marker, in units.</summary>
    public float DistanceLeft;

    public float MaxHealth;
    public float CurrentHealth;

    /// <summary>Damage the drill deals to a meteor piece per contact.</summary>
    public float Impact;

    public float Power;
    public int CaughtRed;
    public int CaughtYellow;
    public int CaughtGreen;
    public int RunNumber;
    public int YellowGems;
    public int Fuel;
    public int HealthPrice = 25;
    public int HealthLevel = 1;
    public int PowerPrice = 45;
    public Transform? Rig;
    public Transform? Finish;
    public Transform? DrillTip;
    public SceneObject? BigExplosion;
    public SceneObject? DrillHitEffect;
    public SceneObject? DebrisEffect;
    public SceneObject? Exhaust;
    public SceneObject? Wind;
    public SceneObject? RocketBody;
    public SceneObject? RedBreak;
    public SceneObject? YellowBreak;
    public SceneObject? GreenBreak;
    public SceneObject? YellowPanel;
    public SceneObject? FuelPanel;
    public SceneObject? StartPanel;
    public PopupTexts? Popups;
    public CameraFollow? CameraFollow;

    /// <summary>
    /// In a landscape window the upgrade buttons stand in a column beside the climb: steering stops short of it, so the
    /// rocket is never flown under it.
    /// </summary>
    public UiRect? SteerClearOf;
    public UiImage? HealthBar;

    public UiText? MeterText;
    public UiText? BannerText;
    public UiText? GameOverText;
    public bool IsDragging;
    public bool IsPlaying;

    private readonly RocketSteering steering;
    private readonly DrillLoop drill;
    private readonly RunUpgrades upgrades;
    private readonly EndingSequences endings;
    private readonly DistanceMeter meter = new();

    private Action? startPanelClosed;

    // Set by the first start press: the panel takes 0.3 s to shrink away and must not start (and count) the run twice.
    private bool startPressed;

    public RunController()
    {
        steering = new RocketSteering(this);
        drill = new DrillLoop(this);
        upgrades = new RunUpgrades(this);
        endings = new EndingSequences(this);
    }

    protected override void OnCreate()
    {
        if (!Current.IsAlive())
        {
            Current = this;
        }
        DistanceLeft = DistanceToFinish();
        results.ClimbUnits = DistanceLeft;

        var prefs = Engine.Preferences;
        int n = SaveBounds.RocketStrength(Engine, prefs.GetInt(SaveKeys.RocketStrength));
        BannerText?.SetText("");
        ApplyStrength(n);

        int level = SaveBounds.Level(Engine, prefs.GetInt(SaveKeys.Level));
        ChooseSky(level);
    }

    protected override void OnStart()
    {
        var prefs = Engine.Preferences;
        CaughtRed = prefs.GetInt(SaveKeys.CaughtRed);
        CaughtYellow = prefs.GetInt(SaveKeys.CaughtYellow);
        CaughtGreen = prefs.GetInt(SaveKeys.CaughtGreen);

        endings.FadeIn();

        Exhaust?.SetActive(false);
        Wind?.SetActive(false);
        StartPanel?.SetActive(true);
        ShowHealth();
        YellowGems = prefs.GetInt(SaveKeys.YellowGems);
        Fuel = prefs.GetInt(SaveKeys.Fuel);
        PanelText(YellowPanel)?.SetCount(YellowGems);
        PanelText(FuelPanel)?.SetCount(Fuel);
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(Engine);
        // Presses that land on buttons count too.
        if (input.PointerPressed)
        {
            IsDragging = true;
        }
        if (input.PointerReleased)
        {
            IsDragging = false;
        }
    }

    protected override void OnAfterFrame()
    {
        if (IsPlaying)
        {
            float dt = Time.DeltaSeconds;
            if (Mode == ControlMode.Flying)
            {
                if (CurrentHealth > 0f)
                {
                    CurrentHealth -= dt;
                    Transform.KillTweens();
                }
                else
                {
                    IsPlaying = false;
                    AddDamage(2f);
                }
                if (Rig is not null)
                {
                    var p = Rig.Position;
                    p.Y += dt * MathF.Min(ClimbSpeed, SaveBounds.MaxClimbSpeed);
                    Rig.Position = p;
                }
            }
            // Steering maps a screen point into the plane the following camera holds in front of the rocket; once that
            // camera has stopped (the final dash, the wreck) the mapping would drag the rocket along the camera's line of sight.
            if (CameraFollow is not { Enabled: false })
            {
                steering.Steer(dt);
            }
            DistanceLeft = DistanceToFinish();
        }
        meter.Show(MeterText, DistanceLeft);
        ShowHealth();
        ShowLowHealth();
    }

    protected override void OnDestroyed()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>The launched rocket's strength <paramref name="n"/> raises power, health, impact and, through impact, speed.</summary>
    public void ApplyStrength(int n)
    {
        Power = n;
        CurrentHealth += HealthPerStrength * n;
        Impact += ImpactPerStrength * n;
        ClimbSpeed += SpeedPerImpact * Impact;
    }

    /// <summary>Starts play; bound to the start panel's control. A second press while the panel shrinks counts nothing.</summary>
    public void StartPlay()
    {
        if (startPressed)
        {
            return;
        }
        startPressed = true;
        CaughtRed = 1;
        if (StartPanel is not null)
        {
            startPanelClosed ??= StartPanelClosed;
            StartPanel.Transform.ScaleTo(0f, 0.3f).Then(startPanelClosed);
        }
        else
        {
            StartPanelClosed();
        }
        RunNumber++;
        Engine.Preferences.SetInt(SaveKeys.RunCounter, RunNumber);
        if (BannerText is not null)
        {
            BannerText.Transform.LocalScale = Vector3.Zero;
        }
        ShowBanner("Destroy Meteors", 1f);
    }

    /// <summary>Shows a banner at a scale: it grows in, holds a second and shrinks away. A newer banner takes over the text at once.</summary>
    public void ShowBanner(string? text, float scale)
    {
        if (BannerText is null)
        {
            return;
        }
        BannerText.SetText(text ?? "");
        var banner = BannerText.Transform;
        banner.ScaleTo(scale, 0.3f).Eased(Ease.Linear).Then(() =>
            Engine.Tweens.ValueTo(0f, 1f, 1f, null, Object).Then(() => banner.ScaleTo(0f, 0.3f)));
    }

    /// <summary>The "Level Clear" ending: shows the text, fades out, then loads the base and raises the level.</summary>
    public void ShowLevelClear()
    {
        CancelScheduled(nameof(ShowLevelClear));
        endings.LevelClear();
    }

    private void StartPanelClosed()
    {
        StartPanel?.SetActive(false);
        IsPlaying = true;
        Exhaust?.SetActive(true);
        Wind?.SetActive(true);
    }

    /// <summary>
    /// The screen rectangle, in pixels, that every device's steering target stays in: the window, and in a landscape
    /// window only the part left of the upgrade column, short of it by <see cref="SteerMargin"/>.
    /// </summary>
    public Rect SteeringArea() => steering.Area();

    /// <summary>"Distance " and the height left with at most one decimal and no padding zeros, then "m": 0 shows no number.</summary>
    public static string MeterLabel(float distance) => DistanceMeter.Label(distance);

    private float DistanceToFinish() => Finish is null ? 0f : MathF.Abs(Transform.Position.Y - Finish.Position.Y);

    private void ChooseSky(int level)
    {
        if (Skies.Count == 0 || Sky?.GetComponent<SkySphere>() is not { } sky)
        {
            return;
        }
        int index = level > Skies.Count ? Random.Range(0, Skies.Count) : level - 1;
        // A level below 1 has no sky of its own (a save that never reached the base); the first one serves.
        sky.material = Skies[Math.Max(0, index)];
    }

    private void ShowHealth()
    {
        if (HealthBar is not null)
        {
            HealthBar.fillAmount = 1f / MaxHealth * CurrentHealth;
        }
    }

    /// <summary>A HUD panel's count text, its first child's.</summary>
    internal static UiText? PanelText(SceneObject? panel) =>
        panel is { Children.Count: > 0 } ? panel.Children[0].GetComponent<UiText>() : null;
}
