using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>
/// Drifting: a drift section's triggers put the car into a slide, turn it and end it; inside, the
/// player taps once per tap zone. Good taps fill the bar and raise the drift's top speed, a drift
/// with every zone tapped pays a boost-pad burst at its end.
/// </summary>
public sealed partial class Car
{
    public DriftZone? currentDriftZone;
    public bool failedDrift;
    public float timeSinceLastDriftRegistration;
    public ParticleEmitter? driftTapPFX;
    public ParticleEmitter? driftLeftFX;
    public ParticleEmitter? driftRightFX;
    /// <summary>The first level on which a tap outside a zone counts as a miss.</summary>
    public const int FirstJudgedDriftLevel = 3;
    private bool driftLoopPlaying;

    public DriftState CurrentDriftState() => currentDriftState;

    public void ResetDriftCount() => drift_successfulTaps = 0;

    /// <summary>Enters, turns or ends a drift.</summary>
    public void SetDrifting(DriftState newState)
    {
        switch (newState)
        {
            case DriftState.DriftingRight:
            case DriftState.DriftingLeft:
            {
                bool right = newState == DriftState.DriftingRight;
                // The direction is recorded even past the finish check (only the slide's move is
                // skipped there): an unrecorded drift could never be ended by the end trigger.
                if (!hasPassedFinishCheck)
                {
                    var from = right ? DriftState.DriftingLeft : DriftState.DriftingRight;
                    SetAnimTrigger(currentDriftState == from ? (right ? "Drift_Left2Right" : "Drift_Right2Left") : (right ? "DriftRight" : "DriftLeft"));
                }
                currentDriftState = newState;
                isDrifting = true;
                Session.Audio.PostOn("SFX/DriftStart", gameObject);
                ShowDriftPFX(true);
                break;
            }
            case DriftState.None:
                if (currentDriftState == DriftState.None && !isDrifting) return;
                if (isDrifting)
                {
                    Session.Audio.PostOn("SFX/DriftEnd", gameObject);
                    SetAnimTrigger(currentDriftState switch
                    {
                        DriftState.DriftingRight => "ExitDriftRight",
                        DriftState.DriftingLeft => "ExitDriftLeft",
                        _ => "DriveDefault",
                    });
                }
                isDrifting = false;
                ShowDriftPFX(false);
                currentDriftState = DriftState.None;
                break;
            default:
                if (isDrifting) Session.Audio.PostOn("SFX/DriftStart", gameObject);
                ShowDriftPFX(true);
                break;
        }
    }

    /// <summary>Smoke on the side the car slides to; the player's only once it has scored a tap in this drift.</summary>
    public void ShowDriftPFX(bool on)
    {
        SetSmoke(driftLeftFX, false);
        SetSmoke(driftRightFX, false);
        if (!on || (!isAI && drift_successfulTaps < 1)) return;
        if (currentDriftState == DriftState.DriftingLeft) SetSmoke(driftLeftFX, true);
        else if (currentDriftState == DriftState.DriftingRight) SetSmoke(driftRightFX, true);
    }

    private static void SetSmoke(ParticleEmitter? e, bool on)
    {
        if (e == null) return;
        if (on)
        {
            e.gameObject.SetActive(true);
            if (!e.isPlaying) e.Play(false);
        }
        else if (e.gameObject.activeSelf)
        {
            e.Stop(false);
            e.gameObject.SetActive(false);
        }
    }

    public void ShowDriftTapPFX()
    {
        if (driftTapPFX != null) Burst(driftTapPFX, true);
    }

    public void RegisterDriftZone(DriftZone newZone)
    {
        currentDriftZone = newZone;
        if (failedDrift) newZone.ZoneTapped(false);
        else hasSuccessfullyTapped = false;
        if (isAI) return;
        float previousEntry = timeSinceLastDriftRegistration;
        timeSinceLastDriftRegistration = Time.time;
        if (TutorialGate.Current is { } tutorial)
        {
            tutorial.OnDriftZoneEntered(this, previousEntry);
            driftFTUECount++;
        }
    }

    public void RemoveDriftZone(DriftZone oldZone)
    {
        if (!isAI && !hasSuccessfullyTapped && !failedDrift) oldZone.ZoneTapped(false);
        failedDrift = false;
        if (currentDriftZone == oldZone) currentDriftZone = null;
        if (!isAI) Session.Hud.CloseDriftPrompt();
    }

    /// <summary>The player's tap while drifting: scores the zone the car is in, or misses outside one.</summary>
    public void DriftTap()
    {
        if (!isDrifting) return;
        var zone = currentDriftZone;
        if (zone == null)
        {
            if (Global.CurrentLevelInfo.levelIndex < FirstJudgedDriftLevel) return;
            failedDrift = true;
            Session.Hud.PopupMissed();
            Session.Audio.PlaySfx("SFX/UI/Boss/TapMiss");
            return;
        }
        if (hasSuccessfullyTapped) return;
        driftZonesTapped++;
        UpdateObjectiveDisplay();
        hasSuccessfullyTapped = true;
        AddBoost(Tuning.tapBoostReward);
        ShakeCamera(3);
        drift_successfulTaps++;
        ShowDriftPFX(true);
        zone.ZoneTapped(true);
        OnTapOrJumpBonus();
        Session.Audio.PostOn("SFX/Race/DriftTapCorrect", gameObject);
        tapFTUECount++;
        ShowDriftTapPFX();
        if (!isFinished) Session.Hud.CloseDriftPrompt();
    }

    /// <summary>Ends a drift and judges it: every zone tapped pays the perfect-drift burst.</summary>
    public void FinishDrift(int totalDriftZones, float invincibleTime, float boostTime)
    {
        SetDrifting(DriftState.None);
        driftZonesCompleted++;
        if (isAI) return;
        bool perfect = drift_successfulTaps >= totalDriftZones || GustoSavesDrift();
        if (!perfect) return;
        // Cheered as a perfect drift: the jump popup's "bad" face read as a telling-off for a drift done right.
        Session.Hud.ShowPerfectDrift();
        AddBoostPadTime(Tuning.perfectDriftBoostReward);
        if (maxBoostPFX != null) Burst(maxBoostPFX, true);
    }

    /// <summary>The drift's frame: the slide's engine loop, and the bar filling while sliding.</summary>
    private void UpdateDrift()
    {
        if (isDrifting)
        {
            if (!driftLoopPlaying)
            {
                driftLoopPlaying = true;
                Session.Audio.PostOn("SFX/Engine/DriftLoop", gameObject);
            }
            if (currentBoost < Tuning.maxBoosts && currentDriftState != DriftState.DrifingSlalom)
                AddBoost(Tuning.driftBoostFillRate * Time.deltaTime);
        }
        else if (driftLoopPlaying)
        {
            driftLoopPlaying = false;
            Session.Audio.StopOn("SFX/Engine/DriftLoop", gameObject);
        }
    }
}
