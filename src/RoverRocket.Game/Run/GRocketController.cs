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
/// <see cref="gController"/>. The strikes and endings are in GRocketController.Strikes.cs, the purchases in
/// GRocketController.Upgrades.cs, what the player is shown of the run's results in GRocketController.Results.cs.
/// </summary>
public sealed partial class GRocketController : Behaviour, ITriggerReceiver
{
    public enum ControlMode
    {
        /// <summary>Drilling: no climb and no drain with time.</summary>
        IDL = 0,
        /// <summary>Climbing while health drains.</summary>
        Fly = 1,
        /// <summary>Declared; nothing sets or tests it.</summary>
        Start = 2,
    }

    /// <summary>Climbing speed gained per point of drill impact, in units per second.</summary>
    public const float SpeedPerImpact = 7f;

    /// <summary>Room kept between the rocket's middle and the upgrade column, in window heights.</summary>
    public const float SteerMargin = 0.08f;

    /// <summary>Health and drill impact each point of launched rocket strength adds at the start of a run.</summary>
    public const float HealthPerStrength = 7.5f, ImpactPerStrength = 0.35f;

    public ControlMode currentMode;

    /// <summary>The run's hub. A hub left from an unloaded scene counts as empty.</summary>
    public static GRocketController? gController;

    public List<SkyMaterial> skyMates = new();
    public SceneObject? skySphare;
    public List<string> comicWords = new();

    /// <summary>The world point under the pointer (or the held target) while steering.</summary>
    public Vector3 targetPose;

    /// <summary>Share of the gap to the pointer closed per second of steering.</summary>
    public float smoothFactor = 2f;

    /// <summary>Seconds the keys, or the stick pushed all the way, take to move the steering target across the play width.</summary>
    public float steerCrossSeconds = 1.2f;

    /// <summary>Climbing speed, in units per second.</summary>
    public float moveSpeed = 2f;

    /// <summary>Seconds per spin of a meteor.</summary>
    public float astroidSpeed = 2f;

    /// <summary>Height left to the finish marker, in units.</summary>
    public float RocketDistance;

    public float maxHealth;
    public float CurrentHealth;

    /// <summary>Damage the drill deals to a meteor piece per contact.</summary>
    public float impactLvl;

    /// <summary>Declared for the level designer; nothing reads it.</summary>
    public float healthLvl;

    public float powerLevel;
    public int asteroidLvl1;
    public int asteroidLvl2;
    public int asteroidLvl3;
    public int crtRocketLevel;
    public int crtRedGems;
    public int crtYellowGems;
    public int crtGreenGems;
    public int crtFuel;
    public int crtHealthPrice = 25;
    public int healthLvl1 = 1;
    public int crtPowerPrice = 45;
    public Transform? rocketObj;
    public Transform? targetObj;
    public Transform? hitPoint;
    public Vector3 rStartPose;
    public SceneObject? expoPrefabs;
    public SceneObject? hitPrefabs;
    public SceneObject? asteroidExplosion;
    public SceneObject? rocketFx;
    public SceneObject? windFx;
    public SceneObject? rocket;
    public SceneObject? redExplosion;
    public SceneObject? yellowExplosion;
    public SceneObject? greenExplosion;
    public SceneObject? redGemsPanel;
    public SceneObject? greenGemsPanel;
    public SceneObject? yellowGemsPanel;
    public SceneObject? fuelPanel;
    public SceneObject? bottomPanel;
    public PopupTexts? damageManager;
    public Camera_Follow_2D? camera_Follow_2D;

    /// <summary>
    /// In a landscape window the upgrade buttons stand in a column beside the climb: steering stops short of it, so the
    /// rocket is never flown under it.
    /// </summary>
    public UiRect? steerClearOf;
    public UiImage? healthBar;

    /// <summary>Declared for the level designer; nothing writes it.</summary>
    public UiText? hitText;

    public UiText? meterText;
    public UiText? rocketLevelTxt;
    public UiText? gameOverText;
    public bool isDrag;
    public bool isGameStart;

    // Where the keys or the stick hold the steering target, in screen pixels; taken from the rocket at each hand-over
    // from the pointer, so the rocket never jumps.
    private Vector2 heldTarget;
    private bool holdingTarget;

    // The meter is rebuilt only when its shown digits change.
    private readonly char[] shownMeter = new char[24];
    private int shownMeterLength = -1;

    private Action? startPanelClosed;

    // Set by the first start press: the panel takes 0.3 s to shrink away and must not start (and count) the run twice.
    private bool startPressed;

    protected override void OnCreate()
    {
        if (!gController.IsAlive())
        {
            gController = this;
        }
        RocketDistance = DistanceToFinish();
        climbUnits = RocketDistance;

        var prefs = Engine.Preferences;
        int n = SaveBounds.RocketStrength(Engine, prefs.GetInt(SaveKeys.CrtRocketHealthNumber));
        rocketLevelTxt?.SetText("");
        ApplyStrength(n);

        int level = SaveBounds.Level(Engine, prefs.GetInt(SaveKeys.CurrentLevelNumber));
        ChooseSky(level);
    }

    protected override void OnStart()
    {
        var prefs = Engine.Preferences;
        asteroidLvl1 = prefs.GetInt(SaveKeys.AsteroidLvl1);
        asteroidLvl2 = prefs.GetInt(SaveKeys.AsteroidLvl2);
        asteroidLvl3 = prefs.GetInt(SaveKeys.AsteroidLvl3);
        rStartPose = Transform.LocalPosition;

        FadeIn();

        rocketFx?.SetActive(false);
        windFx?.SetActive(false);
        bottomPanel?.SetActive(true);
        ShowHealth();

        crtRedGems = prefs.GetInt(SaveKeys.CrtRedGems);
        crtYellowGems = prefs.GetInt(SaveKeys.CrtYellowGems);
        crtGreenGems = prefs.GetInt(SaveKeys.CrtGreenGems);
        crtFuel = prefs.GetInt(SaveKeys.CrtFuel);
        PanelText(yellowGemsPanel)?.SetCount(crtYellowGems);
        PanelText(fuelPanel)?.SetCount(crtFuel);
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(Engine);
        // Presses that land on buttons count too.
        if (input.PointerPressed)
        {
            isDrag = true;
        }
        if (input.PointerReleased)
        {
            isDrag = false;
        }
    }

    protected override void OnAfterFrame()
    {
        if (isGameStart)
        {
            float dt = Time.DeltaSeconds;
            if (currentMode == ControlMode.Fly)
            {
                if (CurrentHealth > 0f)
                {
                    CurrentHealth -= dt;
                    Transform.KillTweens();
                }
                else
                {
                    isGameStart = false;
                    AddDamage(2f);
                }
                if (rocketObj is not null)
                {
                    var p = rocketObj.Position;
                    p.Y += dt * MathF.Min(moveSpeed, SaveBounds.MaxClimbSpeed);
                    rocketObj.Position = p;
                }
            }
            // Steering maps a screen point into the plane the following camera holds in front of the rocket; once that
            // camera has stopped (the final dash, the wreck) the mapping would drag the rocket along the camera's line of sight.
            if (camera_Follow_2D is not { Enabled: false })
            {
                Steer(dt);
            }
            RocketDistance = DistanceToFinish();
        }
        ShowMeter();
        ShowHealth();
        ShowLowHealth();
    }

    protected override void OnDestroyed()
    {
        if (gController == this)
        {
            gController = null;
        }
    }

    /// <summary>The launched rocket's strength <paramref name="n"/> raises power, health, impact and, through impact, speed.</summary>
    public void ApplyStrength(int n)
    {
        powerLevel = n;
        CurrentHealth += HealthPerStrength * n;
        impactLvl += ImpactPerStrength * n;
        moveSpeed += SpeedPerImpact * impactLvl;
    }

    /// <summary>Starts play; bound to the start panel's control. A second press while the panel shrinks counts nothing.</summary>
    public void startGame()
    {
        if (startPressed)
        {
            return;
        }
        startPressed = true;
        asteroidLvl1 = 1;
        if (bottomPanel is not null)
        {
            startPanelClosed ??= StartPanelClosed;
            bottomPanel.Transform.ScaleTo(0f, 0.3f).Then(startPanelClosed);
        }
        else
        {
            StartPanelClosed();
        }
        crtRocketLevel++;
        Engine.Preferences.SetInt(SaveKeys.RocketLevelName, crtRocketLevel);
        if (rocketLevelTxt is not null)
        {
            rocketLevelTxt.Transform.LocalScale = Vector3.Zero;
        }
        TapTOStart("Destroy Meteors", 1f);
    }

    /// <summary>Shows a banner at a scale: it grows in, holds a second and shrinks away. A newer banner takes over the text at once.</summary>
    public void TapTOStart(string? txtName, float tScale)
    {
        if (rocketLevelTxt is null)
        {
            return;
        }
        rocketLevelTxt.SetText(txtName ?? "");
        var banner = rocketLevelTxt.Transform;
        banner.ScaleTo(tScale, 0.3f).Eased(Ease.Linear).Then(() =>
            Engine.Tweens.ValueTo(0f, 1f, 1f, null, Object).Then(() => banner.ScaleTo(0f, 0.3f)));
    }

    /// <summary>The "Level Clear" ending: shows the text, fades out, then loads the base and raises the level.</summary>
    public void CallGameOver()
    {
        CancelScheduled(nameof(CallGameOver));
        GameSounds.Play(Engine, SoundCue.LevelClear);
        if (gameOverText is not null)
        {
            gameOverText.SetText("Level Clear");
            gameOverText.Transform.ScaleTo(1f, 1f).Eased(Ease.InOutBounce);
        }
        Engine.Tweens.ValueTo(0f, 1f, 3f, SetCoverAlpha, Object).Then(LevelCleared);
    }

    /// <summary>"Distance " and the height left with at most one decimal and no padding zeros, then "m": 0 shows no number.</summary>
    public static string MeterLabel(float distance) =>
        "Distance " + distance.ToString("##.#", CultureInfo.InvariantCulture) + "m";

    private void LevelCleared()
    {
        GameManager.Instance?.LaodMainGamePlay();
        var prefs = Engine.Preferences;
        int level = SaveBounds.Add(SaveBounds.Level(Engine, prefs.GetInt(SaveKeys.CurrentLevelNumber)), 1);
        prefs.SetInt(SaveKeys.CurrentLevelNumber, level);
        GameEvents.LevelComplete(Engine, level);
    }

    private void StartPanelClosed()
    {
        bottomPanel?.SetActive(false);
        isGameStart = true;
        rocketFx?.SetActive(true);
        windFx?.SetActive(true);
    }

    /// <summary>
    /// The screen rectangle, in pixels, that every device's steering target stays in: the window, and in a landscape
    /// window only the part left of the upgrade column, short of it by <see cref="SteerMargin"/>.
    /// </summary>
    public Rect SteeringArea()
    {
        var screen = Engine.Screen;
        float right = screen.Width;
        if (steerClearOf is { IsLive: true } column && column.Object.ActiveInHierarchy && Canvas.IsLandscape(screen.Width, screen.Height))
        {
            right = MathF.Min(right, column.ScreenRect.X - SteerMargin * screen.Height);
        }
        return new Rect(0f, 0f, MathF.Max(0f, right), screen.Height);
    }

    /// <summary>
    /// Eases the rocket towards this frame's target: the pointer while it is held, when the pointer was used last; else
    /// the held target, which the keys or the stick (whichever was used last) move across the screen.
    /// </summary>
    private void Steer(float dt)
    {
        var camera = Camera.MainOf(Object.Scene);
        if (camera is null)
        {
            return;
        }
        var input = InputState.Of(Engine);
        var area = SteeringArea();
        var position = Transform.Position;
        var onScreen = camera.WorldToScreenPoint(position);
        Vector2 target;
        if (input.LastDevice == InputDevice.Pointer)
        {
            holdingTarget = false;
            if (!isDrag)
            {
                return;
            }
            target = input.PointerPosition;
        }
        else
        {
            if (!holdingTarget)
            {
                heldTarget = new Vector2(onScreen.X, onScreen.Y);
                holdingTarget = true;
            }
            var axes = input.LastDevice == InputDevice.Keyboard ? input.KeyboardAxes : input.StickAxes;
            float pixelsPerSecond = area.Width / MathF.Max(steerCrossSeconds, 1e-3f);
            // Screen y grows downwards; the axes' y is up.
            heldTarget += new Vector2(axes.X, -axes.Y) * (pixelsPerSecond * dt);
            heldTarget = Clamp(heldTarget, area);
            target = heldTarget;
        }
        target = Clamp(target, area);
        targetPose = camera.ScreenToWorldPoint(new Vector3(target.X, target.Y, onScreen.Z));
        float t = Math.Clamp(dt * smoothFactor, 0f, 1f);
        Transform.Position = position + t * (targetPose - position);
    }

    private static Vector2 Clamp(Vector2 point, in Rect area) =>
        new(Math.Clamp(point.X, area.X, area.Right), Math.Clamp(point.Y, area.Y, area.Bottom));

    private float DistanceToFinish() => targetObj is null ? 0f : MathF.Abs(Transform.Position.Y - targetObj.Position.Y);

    private void ChooseSky(int level)
    {
        if (skyMates.Count == 0 || skySphare?.GetComponent<SkySphere>() is not { } sky)
        {
            return;
        }
        int index = level > skyMates.Count ? Random.Range(0, skyMates.Count) : level - 1;
        // A level below 1 has no sky of its own (a save that never reached the base); the first one serves.
        sky.material = skyMates[Math.Max(0, index)];
    }

    private void FadeIn()
    {
        var cover = GameManager.Instance?.fadeInImg;
        if (cover is null)
        {
            return;
        }
        cover.color = cover.color with { W = 1f };
        Engine.Tweens.ValueTo(0f, 1f, 1f, v => cover.color = cover.color with { W = 1f - v }, Object);
    }

    private void SetCoverAlpha(float alpha)
    {
        if (GameManager.Instance?.fadeInImg is { } cover)
        {
            cover.color = cover.color with { W = alpha };
        }
    }

    private void ShowHealth()
    {
        if (healthBar is not null)
        {
            healthBar.fillAmount = 1f / maxHealth * CurrentHealth;
        }
    }

    private void ShowMeter()
    {
        if (meterText is null)
        {
            return;
        }
        Span<char> digits = stackalloc char[24];
        if (!RocketDistance.TryFormat(digits, out int length, "##.#", CultureInfo.InvariantCulture))
        {
            meterText.SetText(MeterLabel(RocketDistance));
            shownMeterLength = -1;
            return;
        }
        var shown = digits[..length];
        if (length == shownMeterLength && shown.SequenceEqual(shownMeter.AsSpan(0, length)))
        {
            return;
        }
        shown.CopyTo(shownMeter);
        shownMeterLength = length;
        meterText.SetText(string.Concat("Distance ", shown, "m"));
    }

    private static UiText? PanelText(SceneObject? panel) =>
        panel is { Children.Count: > 0 } ? panel.Children[0].GetComponent<UiText>() : null;
}
