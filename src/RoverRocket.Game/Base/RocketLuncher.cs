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
public sealed class RocketLuncher : Behaviour
{
    /// <summary>Requirement added per rocket level, before the colour's share (all of it red, half yellow, a third green).</summary>
    public const float RequirementPerLevel = 15f;

    /// <summary>Seconds from a fully paid pad to its unlock.</summary>
    public const float UnlockDelaySeconds = 0.3f;

    public SceneObject? alphaRocket;
    public SceneObject? Rocket;

    /// <summary>Requirement panels: child 0 an image filling with the payment, child 1 the "paid/required" text. The parent of <see cref="redPanel"/> is the panel group.</summary>
    public SceneObject? redPanel;
    public SceneObject? greenPanel;
    public SceneObject? yellowPanel;
    public SceneObject? FuelPanel;

    public int maxRedGems;
    public int maxGreenGems;
    public int maxYellowGems;

    /// <summary>Fuel shown as required; nothing pays it and the unlock rule ignores it.</summary>
    public int maxFuel;

    public int crtRedGems;
    public int crtGreenGems;
    public int crtYellowGems;

    /// <summary>Fuel shown as paid.</summary>
    public int crtFuel;

    public int crtRocketLvl;
    public int crtUnlockLvl;
    public string crtName = "";
    public string crtUnlockName = "";
    public UiText? rLevelText;

    /// <summary>Speed argument of the next gem flight.</summary>
    public float GSpeed;

    // Set by the first unlock of this scene: the schedule renewed every frame would otherwise rerun it while the placeholder shrinks.
    private bool unlocking;

    // The unlock's one commit, built in place.
    private readonly (string Key, int Value)[] unlockWrites = new (string, int)[8];

    protected override void OnStart()
    {
        var prefs = Engine.Preferences;
        crtName = Object.Name;
        crtUnlockName = SaveKeys.PadUnlock(crtName);
        crtRocketLvl = SaveBounds.PadLevel(Engine, SaveKeys.PadLevel(crtName), prefs.GetInt(SaveKeys.PadLevel(crtName)));
        crtUnlockLvl = prefs.GetInt(crtUnlockName);
        crtRedGems = prefs.GetInt(SaveKeys.PadPaid(crtName, SaveKeys.CrtRedGems), crtRedGems);
        crtYellowGems = prefs.GetInt(SaveKeys.PadPaid(crtName, SaveKeys.CrtYellowGems), crtYellowGems);
        crtGreenGems = prefs.GetInt(SaveKeys.PadPaid(crtName, SaveKeys.CrtGreenGems), crtGreenGems);

        if (crtRocketLvl <= 0)
        {
            rLevelText?.SetText("Level " + (crtRocketLvl + 1));
        }
        else
        {
            var hub = PlayerController.Init;
            if (hub is not null && crtRocketLvl >= 3 * hub.newRocketNumber)
            {
                hub.AddRocket();
            }
            rLevelText?.SetText("Level " + crtRocketLvl);

            float x = crtRocketLvl * RequirementPerLevel;
            maxRedGems += (int)MathF.Floor(x);
            maxYellowGems += (int)MathF.Floor(x * 0.5f);
            maxGreenGems += (int)MathF.Floor(x / 3f);

            // These only ever show a panel; at level 0 the panels keep the designer's visibility. A hidden panel may
            // hold gems paid on an earlier visit: the unlock gives them back.
            if ((hub?.crtYellowGems ?? 0) > 9 || crtRocketLvl > 2)
            {
                yellowPanel?.SetActive(true);
            }
            if ((hub?.crtGreenGems ?? 0) > 14 || crtRocketLvl > 8)
            {
                greenPanel?.SetActive(true);
            }
        }

        if (crtUnlockLvl <= 0)
        {
            alphaRocket?.SetActive(true);
            Rocket?.SetActive(false);
            ShowPaid(redPanel, crtRedGems, maxRedGems);
            ShowPaid(greenPanel, crtGreenGems, maxGreenGems);
            ShowPaid(yellowPanel, crtYellowGems, maxYellowGems);
            ShowPaid(FuelPanel, crtFuel, maxFuel);
        }
        else
        {
            UnLockRocket();
        }

        Fill(redPanel, crtRedGems, maxRedGems);
        Fill(yellowPanel, crtYellowGems, maxYellowGems);
        Fill(greenPanel, crtGreenGems, maxGreenGems);
    }

    /// <summary>Unlocks once red and every other colour whose panel is shown are paid in full; renewed every frame while that holds.</summary>
    protected override void OnAfterFrame()
    {
        if (alphaRocket is { ActiveSelf: true } && IsPaid())
        {
            Schedule(nameof(UnLockRocket), UnlockDelaySeconds);
        }
    }

    /// <summary>
    /// Red always counts; yellow and green count while their panels are shown. A hidden yellow panel beside a shown green
    /// one must not block the pad: nothing can pay a colour whose panel is hidden. A count saved above its requirement
    /// (a requirement lowered since) counts as paid: payments stop at the requirement, so it could never come down to it.
    /// </summary>
    public bool IsPaid() =>
        crtRedGems >= maxRedGems
        && (crtYellowGems >= maxYellowGems || yellowPanel is not { ActiveSelf: true })
        && (crtGreenGems >= maxGreenGems || greenPanel is not { ActiveSelf: true });

    /// <summary>True while the pad is locked and would take a gem of <paramref name="colour"/>: its panel shows and it is short of it.</summary>
    public bool Needs(GemColour colour)
    {
        if (crtUnlockLvl != 0 || alphaRocket is not { ActiveSelf: true })
        {
            return false;
        }
        return colour switch
        {
            GemColour.Red => redPanel is { ActiveSelf: true } && crtRedGems < maxRedGems,
            GemColour.Yellow => yellowPanel is { ActiveSelf: true } && crtYellowGems < maxYellowGems,
            _ => greenPanel is { ActiveSelf: true } && crtGreenGems < maxGreenGems,
        };
    }

    /// <summary>Asks for one red gem; called every physics step while the rover stands in the pad.</summary>
    public void AddRedGems()
    {
        if (crtUnlockLvl != 0)
        {
            return;
        }
        GSpeed = Random.Range(0.3f, 0.9f);
        Schedule(nameof(IntatiateRedGems), 0.01f);
    }

    public void AddYellowGems()
    {
        if (crtUnlockLvl != 0)
        {
            return;
        }
        Engine.Log.Debug("Add Yellow Gems");
        GSpeed = Random.Range(0.3f, 0.9f);
        Schedule(nameof(IntatiatYellowGems), 0.01f);
    }

    public void AddGreenGems()
    {
        Engine.Log.Debug("Add Green Gems");
        if (crtUnlockLvl != 0)
        {
            return;
        }
        GSpeed = Random.Range(0.3f, 0.9f);
        Schedule(nameof(IntatiateGreenGems), 0.01f);
    }

    /// <summary>Pays one red gem, however many requests piled up.</summary>
    public void IntatiateRedGems()
    {
        CancelScheduled(nameof(IntatiateRedGems));
        PayOne(GemColour.Red, GameManager.Instance?.redGemsPrf, ref crtRedGems, maxRedGems, redPanel);
    }

    public void IntatiatYellowGems()
    {
        CancelScheduled(nameof(IntatiatYellowGems));
        PayOne(GemColour.Yellow, GameManager.Instance?.yellowGemsPrf, ref crtYellowGems, maxYellowGems, yellowPanel);
    }

    public void IntatiateGreenGems()
    {
        CancelScheduled(nameof(IntatiateGreenGems));
        PayOne(GemColour.Green, GameManager.Instance?.greenGemsPrf, ref crtGreenGems, maxGreenGems, greenPanel);
    }

    /// <summary>The panels and placeholder shrink away, the real rocket grows in, and the pad is saved as unlocked with nothing paid.</summary>
    public void UnLockRocket()
    {
        if (alphaRocket is not { ActiveSelf: true } || unlocking)
        {
            return;
        }
        unlocking = true;
        CancelScheduled(nameof(UnLockRocket));
        // A pad saved as unlocked shows its rocket at start without a fanfare; only one paid for now gets it.
        if (crtUnlockLvl <= 0)
        {
            GameSounds.Play(Engine, SoundCue.PadUnlocked);
        }

        if (redPanel?.Parent is { } group)
        {
            group.Transform.ScaleTo(0f, 0.7f).Eased(Ease.OutBounce);
        }
        var placeholder = alphaRocket;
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
        var hub = PlayerController.Init;
        int stage = prefs.GetInt(SaveKeys.TutorialState);
        int writes = 0;
        unlockWrites[writes++] = (crtUnlockName, 1);
        unlockWrites[writes++] = (SaveKeys.PadPaid(crtName, SaveKeys.CrtRedGems), 0);
        unlockWrites[writes++] = (SaveKeys.PadPaid(crtName, SaveKeys.CrtYellowGems), 0);
        unlockWrites[writes++] = (SaveKeys.PadPaid(crtName, SaveKeys.CrtGreenGems), 0);
        unlockWrites[writes++] = (SaveKeys.SpentRedGems, SaveBounds.Add(prefs.GetInt(SaveKeys.SpentRedGems), Math.Max(0, crtRedGems)));
        ConsumeOrGiveBack(GemColour.Yellow, yellowPanel, ref crtYellowGems, hub, ref writes);
        ConsumeOrGiveBack(GemColour.Green, greenPanel, ref crtGreenGems, hub, ref writes);
        unlockWrites[writes++] = (SaveKeys.TutorialState, stage == 0 || stage == 4 ? 1 : stage);
        prefs.SetInts(unlockWrites.AsSpan(0, writes));
        Array.Clear(unlockWrites);
        crtUnlockLvl = prefs.GetInt(crtUnlockName);
        hub?.StartProgression();
        GameEvents.Unlocked(Engine, hub?.newRocketNumber ?? 0);
    }

    // The unlock's writes for a colour: gems paid into a shown panel are consumed by the rocket; gems in a hidden one
    // (paid on a visit when the player held enough of the colour to bring its panel in) took no part in the unlock and
    // go back to the wallet.
    private void ConsumeOrGiveBack(GemColour colour, SceneObject? panel, ref int paid, PlayerController? hub, ref int writes)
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

    private void FlyGem(SceneObject? template, PlayerController hub)
    {
        if (template is null || alphaRocket is null)
        {
            return;
        }
        var gem = Spawn(template, hub.Transform.Position, Quaternion.Identity);
        gem.SetParent(Transform, keepWorldPosition: true);
        gem.GetComponent<DaimondView>()?.AddDaimond(alphaRocket.Transform, GSpeed);
    }

    // One gem from the wallet into the pad; the wallet's count and the pad's paid count are saved in one commit.
    private void PayOne(GemColour colour, SceneObject? template, ref int paid, int required, SceneObject? panel)
    {
        var hub = PlayerController.Init;
        if (hub is null || paid >= required || hub.Held(colour) < 1)
        {
            return;
        }
        hub.Held(colour)--;
        FlyGem(template, hub);
        paid++;
        ShowPaid(panel, paid, required);
        Fill(panel, paid, required);
        hub.SavePayment(colour, 0, (SaveKeys.PadPaid(crtName, SaveKeys.Wallet(colour)), paid));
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
