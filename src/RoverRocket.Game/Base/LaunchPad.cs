using System.Numerics;
using RoverRocket.Game.Effects;
using RoverRocket.Game.Shell;
using RoverRocket.Platform.SceneGraph;
using RoverRocket.Platform.Tweening;
using RoverRocket.Platform.UI;

namespace RoverRocket.Game.Base;

/// <summary>
/// A launch pad. Locked, it shows a placeholder rocket and one requirement panel per colour, and takes gems of every
/// shown colour while the rover stands in it, one per firing, each shown as a gem flight into the placeholder. Paid in
/// full, the panels and placeholder shrink away and the real rocket grows in. Every launch raises the pad's rocket level
/// and with it the requirements. Its level, unlock flag and payments are saved under keys made from its object name.
/// </summary>
public sealed class LaunchPad : Behaviour
{
    /// <summary>Requirement added per rocket level, before the colour's share (all of it red, half yellow, a third green).</summary>
    public const float RequirementPerLevel = 15f;

    /// <summary>Seconds from a fully paid pad to its unlock.</summary>
    public const float UnlockDelaySeconds = 0.3f;

    public SceneObject? Placeholder;
    public SceneObject? Rocket;

    /// <summary>Requirement panels: child 0 an image filling with the payment, child 1 the "paid/required" text. The parent of <see cref="RedPanel"/> is the panel group.</summary>
    public SceneObject? RedPanel;
    public SceneObject? GreenPanel;
    public SceneObject? YellowPanel;
    public SceneObject? FuelPanel;

    public int RedRequired;
    public int GreenRequired;
    public int YellowRequired;

    /// <summary>Fuel shown as required; nothing pays it and the unlock rule ignores it.</summary>
    public int FuelRequired;

    public int RedPaid;
    public int GreenPaid;
    public int YellowPaid;

    /// <summary>Fuel shown as paid.</summary>
    public int FuelPaid;

    public int Level;
    public int Unlocked;
    public string PadName = "";
    public string UnlockKey = "";
    public UiText? LevelText;

    /// <summary>Speed argument of the next gem flight.</summary>
    public float FlightSpeed;

    // Set by the first unlock of this scene: the schedule renewed every frame would otherwise rerun it while the placeholder shrinks.
    private bool unlocking;

    // The unlock's one commit, built in place.
    private readonly (string Key, int Value)[] unlockWrites = new (string, int)[8];

    protected override void OnStart()
    {
        var prefs = Engine.Preferences;
        PadName = Object.Name;
        UnlockKey = SaveKeys.PadUnlock(PadName);
        Level = SaveBounds.PadLevel(Engine, SaveKeys.PadLevel(PadName), prefs.GetInt(SaveKeys.PadLevel(PadName)));
        Unlocked = prefs.GetInt(UnlockKey);
        RedPaid = prefs.GetInt(SaveKeys.PadPaid(PadName, SaveKeys.RedGems), RedPaid);
        YellowPaid = prefs.GetInt(SaveKeys.PadPaid(PadName, SaveKeys.YellowGems), YellowPaid);
        GreenPaid = prefs.GetInt(SaveKeys.PadPaid(PadName, SaveKeys.GreenGems), GreenPaid);

        if (Level <= 0)
        {
            LevelText?.SetText("Level " + (Level + 1));
        }
        else
        {
            var hub = BaseHub.Current;
            if (hub is not null && Level >= 3 * hub.VisiblePads)
            {
                hub.ShowNextPad();
            }
            LevelText?.SetText("Level " + Level);

            float x = Level * RequirementPerLevel;
            RedRequired += (int)MathF.Floor(x);
            YellowRequired += (int)MathF.Floor(x * 0.5f);
            GreenRequired += (int)MathF.Floor(x / 3f);

            // These only ever show a panel; at level 0 the panels keep the designer's visibility. A hidden panel may
            // hold gems paid on an earlier visit: the unlock gives them back.
            if ((hub?.YellowGems ?? 0) > 9 || Level > 2)
            {
                YellowPanel?.SetActive(true);
            }
            if ((hub?.GreenGems ?? 0) > 14 || Level > 8)
            {
                GreenPanel?.SetActive(true);
            }
        }

        if (Unlocked <= 0)
        {
            Placeholder?.SetActive(true);
            Rocket?.SetActive(false);
            ShowPaid(RedPanel, RedPaid, RedRequired);
            ShowPaid(GreenPanel, GreenPaid, GreenRequired);
            ShowPaid(YellowPanel, YellowPaid, YellowRequired);
            ShowPaid(FuelPanel, FuelPaid, FuelRequired);
        }
        else
        {
            Unlock();
        }

        Fill(RedPanel, RedPaid, RedRequired);
        Fill(YellowPanel, YellowPaid, YellowRequired);
        Fill(GreenPanel, GreenPaid, GreenRequired);
    }

    /// <summary>Unlocks once red and every other colour whose panel is shown are paid in full; renewed every frame while that holds.</summary>
    protected override void OnAfterFrame()
    {
        if (Placeholder is { ActiveSelf: true } && IsPaid())
        {
            Schedule(nameof(Unlock), UnlockDelaySeconds);
        }
    }

    /// <summary>
    /// Red always counts; yellow and green count while their panels are shown. A hidden yellow panel beside a shown green
    /// one must not block the pad: nothing can pay a colour whose panel is hidden. A count saved above its requirement
    /// (a requirement lowered since) counts as paid: payments stop at the requirement, so it could never come down to it.
    /// </summary>
    public bool IsPaid() =>
        RedPaid >= RedRequired
        && (YellowPaid >= YellowRequired || YellowPanel is not { ActiveSelf: true })
        && (GreenPaid >= GreenRequired || GreenPanel is not { ActiveSelf: true });

    /// <summary>True while the pad is locked and would take a gem of <paramref name="colour"/>: its panel shows and it is short of it.</summary>
    public bool Needs(GemColour colour)
    {
        if (Unlocked != 0 || Placeholder is not { ActiveSelf: true })
        {
            return false;
        }
        return colour switch
        {
            GemColour.Red => RedPanel is { ActiveSelf: true } && RedPaid < RedRequired,
            GemColour.Yellow => YellowPanel is { ActiveSelf: true } && YellowPaid < YellowRequired,
            _ => GreenPanel is { ActiveSelf: true } && GreenPaid < GreenRequired,
        };
    }

    /// <summary>Asks for one red gem; called every physics step while the rover stands in the pad.</summary>
    public void RequestRed()
    {
        if (Unlocked != 0)
        {
            return;
        }
        FlightSpeed = Random.Range(0.3f, 0.9f);
        Schedule(nameof(PayRed), 0.01f);
    }

    public void RequestYellow()
    {
        if (Unlocked != 0)
        {
            return;
        }
        Engine.Log.Debug("Add Yellow Gems");
        FlightSpeed = Random.Range(0.3f, 0.9f);
        Schedule(nameof(PayYellow), 0.01f);
    }

    public void RequestGreen()
    {
        Engine.Log.Debug("Add Green Gems");
        if (Unlocked != 0)
        {
            return;
        }
        FlightSpeed = Random.Range(0.3f, 0.9f);
        Schedule(nameof(PayGreen), 0.01f);
    }

    /// <summary>Pays one red gem, however many requests piled up.</summary>
    public void PayRed()
    {
        CancelScheduled(nameof(PayRed));
        PayOne(GemColour.Red, GameManager.Current?.RedFlight, ref RedPaid, RedRequired, RedPanel);
    }

    public void PayYellow()
    {
        CancelScheduled(nameof(PayYellow));
        PayOne(GemColour.Yellow, GameManager.Current?.YellowFlight, ref YellowPaid, YellowRequired, YellowPanel);
    }

    public void PayGreen()
    {
        CancelScheduled(nameof(PayGreen));
        PayOne(GemColour.Green, GameManager.Current?.GreenFlight, ref GreenPaid, GreenRequired, GreenPanel);
    }

    /// <summary>The panels and placeholder shrink away, the real rocket grows in, and the pad is saved as unlocked with nothing paid.</summary>
    public void Unlock()
    {
        if (Placeholder is not { ActiveSelf: true } || unlocking)
        {
            return;
        }
        unlocking = true;
        CancelScheduled(nameof(Unlock));
        // A pad saved as unlocked shows its rocket at start without a fanfare; only one paid for now gets it.
        if (Unlocked <= 0)
        {
            GameSounds.Play(Engine, SoundCue.PadUnlocked);
        }

        if (RedPanel?.Parent is { } group)
        {
            group.Transform.ScaleTo(0f, 0.7f).Eased(Ease.OutBounce);
        }
        var placeholder = Placeholder;
        placeholder.Transform.ScaleTo(0f, 0.7f).Then(() =>
        {
            placeholder.SetActive(false);
            if (Rocket is { } rocket)
            {
                rocket.SetActive(true);
                rocket.Transform.LocalScale = Vector3.Zero;
                rocket.Transform.ScaleTo(1f, 0.3f);
            }
        });

        // The unlock flag, the emptied payments, the gems they consumed and those given back go in one commit: a kill
        // between them would leave the paid gems counted both in the pad and in the rocket, or in the pad and the wallet.
        var prefs = Engine.Preferences;
        var hub = BaseHub.Current;
        var stage = prefs.GetTutorialStage();
        int writes = 0;
        unlockWrites[writes++] = (UnlockKey, 1);
        unlockWrites[writes++] = (SaveKeys.PadPaid(PadName, SaveKeys.RedGems), 0);
        unlockWrites[writes++] = (SaveKeys.PadPaid(PadName, SaveKeys.YellowGems), 0);
        unlockWrites[writes++] = (SaveKeys.PadPaid(PadName, SaveKeys.GreenGems), 0);
        unlockWrites[writes++] = (SaveKeys.SpentRedGems, SaveBounds.Add(prefs.GetInt(SaveKeys.SpentRedGems), Math.Max(0, RedPaid)));
        ConsumeOrGiveBack(GemColour.Yellow, YellowPanel, ref YellowPaid, hub, ref writes);
        ConsumeOrGiveBack(GemColour.Green, GreenPanel, ref GreenPaid, hub, ref writes);
        unlockWrites[writes++] = TutorialStageStore.Write(stage is TutorialStage.UnlockRocket or TutorialStage.CollectMore ? TutorialStage.LaunchRocket : stage);
        prefs.SetInts(unlockWrites.AsSpan(0, writes));
        Array.Clear(unlockWrites);
        Unlocked = prefs.GetInt(UnlockKey);
        hub?.StartProgression();
        GameEvents.Unlocked(Engine, hub?.VisiblePads ?? 0);
    }

    // The unlock's writes for a colour: gems paid into a shown panel are consumed by the rocket; gems in a hidden one
    // (paid on a visit when the player held enough of the colour to bring its panel in) took no part in the unlock and
    // go back to the wallet.
    private void ConsumeOrGiveBack(GemColour colour, SceneObject? panel, ref int paid, BaseHub? hub, ref int writes)
    {
        var prefs = Engine.Preferences;
        int gems = Math.Max(0, paid);
        if (panel is { ActiveSelf: true } || gems == 0)
        {
            unlockWrites[writes++] = (SaveKeys.Spent(colour), SaveBounds.Add(prefs.GetInt(SaveKeys.Spent(colour)), gems));
            return;
        }
        int wallet;
        if (hub is not null)
        {
            wallet = hub.Held(colour) = SaveBounds.Add(hub.Held(colour), gems);
        }
        else
        {
            wallet = SaveBounds.Add(prefs.GetInt(SaveKeys.Wallet(colour)), gems);
        }
        unlockWrites[writes++] = (SaveKeys.Wallet(colour), wallet);
        paid = 0;
    }

    private void FlyGem(SceneObject? template, BaseHub hub)
    {
        if (template is null || Placeholder is null)
        {
            return;
        }
        var gem = Spawn(template, hub.Transform.Position, Quaternion.Identity);
        gem.SetParent(Transform, keepWorldPosition: true);
        gem.GetComponent<GemFlight>()?.FlyIntoPad(Placeholder.Transform, FlightSpeed);
    }

    // One gem from the wallet into the pad; the wallet's count and the pad's paid count are saved in one commit.
    private void PayOne(GemColour colour, SceneObject? template, ref int paid, int required, SceneObject? panel)
    {
        var hub = BaseHub.Current;
        if (hub is null || paid >= required || hub.Held(colour) < 1)
        {
            return;
        }
        hub.Held(colour)--;
        FlyGem(template, hub);
        paid++;
        ShowPaid(panel, paid, required);
        Fill(panel, paid, required);
        hub.SavePayment(colour, 0, (SaveKeys.PadPaid(PadName, SaveKeys.Wallet(colour)), paid));
    }

    private static void ShowPaid(SceneObject? panel, int paid, int required)
    {
        if (panel is { Children.Count: > 1 } && panel.Children[1].GetComponent<UiText>() is { } text)
        {
            text.SetText(paid + "/" + required);
        }
    }

    private static void Fill(SceneObject? panel, int paid, int required)
    {
        if (panel is { Children.Count: > 0 } && panel.Children[0].GetComponent<UiImage>() is { } image)
        {
            // A requirement of 0 is met from the start; 1/0 would leave the bar undefined.
            image.fillAmount = required > 0 ? 1f / required * paid : 1f;
        }
    }
}
