using LugnutRally.Game.Track;
using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Race;

/// <summary>A car's objective counters, stars, race clock and finish.</summary>
public sealed partial class Car
{
    /// <summary>
    /// Metres across the ground between the car and the straight joining the nodes it drives between:
    /// a lane change or a bounce stays within a lane or two, a car that has lost its lane does not.
    /// </summary>
    public float DistanceFromLane()
    {
        if (previousNode is not { } a || nextNode is not { } b) return 0f;
        var p = transform.position;
        var from = a.RealPosition();
        var along = new Vector2(b.RealPosition().X - from.X, b.RealPosition().Z - from.Z);
        var at = new Vector2(p.X - from.X, p.Z - from.Z);
        float l2 = along.LengthSquared();
        float t = l2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(at, along) / l2, 0f, 1f);
        return Vector2.Distance(at, along * t);
    }

    public int starsEarned;
    public int lugnutsCollected;
    public int driftZonesTapped;
    public int dodgedCars;
    public int cratesSmashed;
    /// <summary>Boosts started from at least a third of the bar (the boosts objective).</summary>
    public int usedBoosts;
    public int boostsPickedUp;
    public int obstaclesDodged;
    public int perfectShifts;
    public int driftZonesCompleted;
    public int finalPlacing;
    public int driftFTUECount, bossFTUECount, tapFTUECount;
    public GameObject? endCam;
    public ParticleEmitter? nearMissPFX;
    /// <summary>Pickups count double (the pre-race pickup multiplier; boost and power-ups set it).</summary>
    public bool pickupMultiplier;

    // ---- counters ----

    /// <summary>A lugnut award (a pickup passes its value already doubled by the multiplier).</summary>
    public void AddLuggnuts(int newNuts, string methodOfEarning)
    {
        Session.Hud.ShowCurrencyBar();
        Inventory.AddTemporaryLugnuts(newNuts, methodOfEarning);
        if (newNuts <= 9) Session.Hud.CollectSilverLugnut();
        lugnutsCollected += pickupMultiplier ? newNuts * 2 : newNuts;
        UpdateObjectiveDisplay();
        if (carIdentifier == CarName.Marlow && abilityStat > 0f)
        {
            AddBoost(abilityStat);
            AbilityPopup();
        }
    }

    public void SmashCrate()
    {
        cratesSmashed++;
        UpdateObjectiveDisplay();
    }

    public void AddBoostPickupCount()
    {
        boostsPickedUp++;
        UpdateObjectiveDisplay();
    }

    /// <summary>The near-miss detector left behind an obstacle.</summary>
    public void AddDodgedObstacle()
    {
        obstaclesDodged++;
        if (nearMissPFX != null) { nearMissPFX.Clear(); nearMissPFX.Play(); }
        if (Global.CurrentLevelInfo.mileStone == MileStone.DodgeObstacles)
        {
            UpdateObjectiveDisplay();
            Session.Hud.ShowNearMiss();
        }
        AddBoost(Tuning.boostRewardForNearMiss);
    }

    /// <summary>A perfect gear change in the boss gauge; the third star waits for the finish.</summary>
    public void IncrementPerfectShifts()
    {
        perfectShifts++;
        var level = Global.CurrentLevelInfo;
        if (level.mileStone != MileStone.PerfectShifts) return;
        UpdateObjectiveDisplay();
        if (perfectShifts >= level.target2Star) starsEarned = 2;
        else if (perfectShifts >= level.target1Star) starsEarned = 1;
    }

    /// <summary>The counter the level's objective is measured by (distance as a whole number).</summary>
    public float ObjectiveMeasure() => Global.CurrentLevelInfo.mileStone switch
    {
        MileStone.CollectLugnuts => lugnutsCollected,
        MileStone.JumpRamps => jumpBoostsCompleted,
        MileStone.DodgeCars => dodgedCars,
        MileStone.CompleteDrifts => driftZonesTapped,
        MileStone.SmashCrates => cratesSmashed,
        MileStone.Boosts => usedBoosts,
        MileStone.DodgeObstacles => obstaclesDodged,
        MileStone.CollectBoosts => boostsPickedUp,
        MileStone.PerfectShifts => perfectShifts,
        _ => currentDist,
    };

    public void UpdateObjectiveDisplay()
    {
        if (isAI || hasFinishedObjective) return;
        Session.Hud.UpdateObjective((int)ObjectiveMeasure());
    }

    public void AddRaceTime(float timeToAdd) => raceTime = raceTime < 0f ? timeToAdd : raceTime + timeToAdd;

    public float GetRaceTime() => raceTime;
    public int StarsEarned() => starsEarned;
    public int LugnutsCollected() => lugnutsCollected;
    public int BossFTUECount() => bossFTUECount;

    /// <summary>The race tutorial starts counting distance once its objective prompt closes.</summary>
    public void ResetRaceProgress()
    {
        trackDistance = true;
        currentDist = 0f;
    }

    // ---- per frame ----

    /// <summary>Distance objectives refresh the player's display every fifth frame while the race runs.</summary>
    private void UpdateDistanceDisplay()
    {
        if (isAI || logic == null || !logic.isReady) return;
        if (Objectives.IsDistance(Global.CurrentLevelInfo.mileStone) && Time.frameCount % 5 == 0) UpdateObjectiveDisplay();
    }

    /// <summary>The race clock, the player's timer and the finish check: the last step of a car's frame.</summary>
    private void UpdateRaceClock()
    {
        var gl = logic;
        if (gl == null || !gl.isReady) return;
        raceTime -= Time.deltaTime;
        var level = Global.CurrentLevelInfo;
        if (!isAI)
        {
            if (level.gameMode == GameMode.Endless) Session.Hud.SetTimer(currentTime, false);
            else if (level.gameMode == GameMode.Race && !level.untimed) Session.Hud.SetTimer(raceTime, raceTime < 10f);
        }
        if (isFinished || isObstacleCar) return;
        if (level.gameMode == GameMode.Endless)
        {
            // An endless race never ends by itself, but its stars follow its targets so that the
            // finish after a crash pays what the objective bar showed.
            starsEarned = Math.Max(starsEarned, Objectives.StarsFor(ObjectiveMeasure(), level.target1Star, level.target2Star, level.target3Star));
            return;
        }
        CheckForFinish();
    }

    public void CheckForFinish()
    {
        if (hasPassedFinishCheck) return;
        var level = Global.CurrentLevelInfo;
        var gl = Session.Logic;
        if (gl == null) return;
        if (level.gameMode == GameMode.BossRace)
        {
            if (isFinished) return;
            float progress = CurrentProgress;
            if (Time.frameCount % 3 == 0) Session.Hud.SetBossProgress(this, progress / gl.bossRaceDistance);
            if (gl.bossRaceDistance < progress) Finish(false);
            return;
        }
        if (level.gameMode != GameMode.Race) return;
        var m = level.mileStone;
        if ((int)m > (int)MileStone.CollectBoosts) return;
        if (Objectives.IsCounter(m))
        {
            float c = ObjectiveMeasure();
            if (c >= level.target1Star) starsEarned = Math.Max(starsEarned, 1);
            if (c >= level.target2Star) starsEarned = Math.Max(starsEarned, 2);
            if (c >= level.target3Star) starsEarned = 3;
            if (level.untimed && c >= level.target3Star)
            {
                StartCoroutine(FinishWithDelay(false));
                return;
            }
        }
        else if (!isFinished)
        {
            starsEarned = Objectives.StarsFor(currentDist, level.target1Star, level.target2Star, level.target3Star);
            if (level.untimed && currentDist >= level.target3Star)
            {
                StartCoroutine(FinishWithDelay(false));
                return;
            }
        }
        if (!level.untimed && (raceTime <= 0f || starsEarned == 3)) StartCoroutine(FinishWithDelay(starsEarned < 3));
    }

    /// <summary>Three seconds of driving without gestures, then the finish.</summary>
    public IEnumerator FinishWithDelay(bool ranOutOfTime)
    {
        hasPassedFinishCheck = true;
        if (!isAI)
        {
            if (carIdentifier == CarName.Dorado && abilityStat > 0f)
            {
                AbilityPopup();
                AddLuggnuts((int)abilityStat, "DoradoAbility");
            }
            Session.Hud.ShowTimerText(false);
            Session.Hud.CloseDriftPrompt();
            UpdateObjectiveDisplay();
            if (isDrifting) EndDrift();
            if (ranOutOfTime) Session.Hud.PopupOutOfTime();
            else
            {
                hasFinishedObjective = true;
                Session.Hud.PopupObjectiveCompleteEOR();
            }
        }
        yield return new WaitForSeconds(3f);
        if (isBoosting) SetBoost(false);
        Finish(ranOutOfTime);
    }

    public void Finish(bool ranOutOfTime)
    {
        if (isFinished) return;
        var gl = Session.Logic;
        if (gl == null) return;
        HideDust();
        isFinished = true;
        ObstacleManager.instance?.DestroyNearbyObstacles(transform.position);
        finalPlacing = gl.GetFinalPlacing(isAI);
        var level = Global.CurrentLevelInfo;
        bool boss = level.gameMode == GameMode.BossRace;
        if (boss) CheckForBossWin();

        if (!isAI)
        {
            // Before the screens: they show the best run, and whatever ends the run saves it.
            RaceSettlement.RecordEndlessDistance(level, currentDist);
            if (!boss) Session.Screens.ShowEOR(true, finalPlacing, currentTime, 4f, ranOutOfTime, starsEarned == 3);
            else if (level.mileStone == MileStone.PerfectShifts)
            {
                if (starsEarned > 0) Session.Screens.ShowEOR(true, finalPlacing, currentTime, 4f, ranOutOfTime, true);
                else Session.Screens.ShowFailedGamePanel(true);
            }
            else if (finalPlacing == 1) Session.Screens.ShowEOR(true, 1, currentTime, 4f, ranOutOfTime, starsEarned == 3);
            else Session.Screens.ShowFailedGamePanel(true);
        }

        Session.Audio.PlaySfx("EOR_Finish_" + finalPlacing);
        DestroyMagnetEffect();
        if (isAI)
        {
            SetAnimTrigger(finalPlacing == 1 ? "EndRace_Win" : "EndRace_Lose");
            return;
        }

        gl.OnGameFinished(starsEarned == 3 ? LevelEndReason.CompletedObjective
            : boss ? (finalPlacing == 1 ? LevelEndReason.WonBossRace : LevelEndReason.LostBossRace)
            : LevelEndReason.OutOfTime);
        StartCoroutine(ShowEndCam());

        string env = level.enviromentName;
        if (starsEarned == 0)
        {
            Session.Audio.PlayVO("DX/Race/LoseRace");
            SetAnimTrigger("EndRace_Lose");
            EndOfRaceSounds();
            Session.Audio.PlayMusic("MX/Race/RaceEnd/" + env + "/Lose");
            Session.Audio.EndOfRaceSnapshot();
        }
        else
        {
            Session.Audio.PlayVO("DX/Race/WinRace");
            SetAnimTrigger("EndRace_Win");
            EndOfRaceSounds();
            Session.Audio.EndOfRaceSnapshot();
            int index = level.levelIndex;
            Log.Info("Getting finishedLevel_" + index + " " + SettingsKeys.finishedLevel.Get(index, 0));
            Global.lastLevelPlayed = index;
            Session.Audio.PlayMusic("MX/Race/RaceEnd/" + env + (starsEarned == 3 ? "3" : ""));
        }

        // The star total, the star reward and the best are the end-of-race settlement's, paid once per improvement.
        Inventory.SaveInventory();
    }

    private void EndOfRaceSounds()
    {
        Session.Audio.PlaySfx("SFX/Engine/Stop");
        Session.Audio.StopOn("SFX/Engine/Lightning", gameObject);
        Session.Audio.PlaySfx("SFX/DriftEnd");
    }

    /// <summary>Boss race stars: perfect shifts, or the lead over the boss in tenths of a second.</summary>
    public void CheckForBossWin()
    {
        if (isAI) return;
        var level = Global.CurrentLevelInfo;
        if (level.mileStone == MileStone.PerfectShifts)
        {
            if (perfectShifts >= level.target3Star) starsEarned = finalPlacing == 1 ? 3 : 2;
            else if (perfectShifts >= level.target2Star) starsEarned = 2;
            else if (perfectShifts >= level.target1Star) starsEarned = 1;
            Session.Hud.UpdateObjective(perfectShifts);
            return;
        }
        if (finalPlacing != 1)
        {
            starsEarned = 0;
            return;
        }
        var cars = Session.Logic?.currentCars;
        var bossCar = cars is { Length: > 1 } ? cars[1] : null;
        if (bossCar == null) return;
        float distance = Vector3.Distance(transform.position, bossCar.transform.position);
        float lead = distance / bossCar.currentSpeed;
        Log.Error("Beat the boss by " + lead + " in place " + finalPlacing + " earning " + starsEarned + " stars");
        // A boss standing still is beaten by an unbounded lead.
        int tenths = bossCar.currentSpeed > 0f && lead < int.MaxValue / 10f ? (int)(lead * 10f) : int.MaxValue;
        starsEarned = tenths >= level.target3Star ? 3 : tenths >= level.target2Star ? 2 : tenths >= level.target1Star ? 1 : 0;
    }

    // What the track builders follow (through TrackLeader) when this is the player's car.
    Vector3 ITrackLeader.Position => transform.position;
    Waypoint? ITrackLeader.Node => previousNode;
    bool ITrackLeader.Finished => isFinished;

    /// <summary>The sensor every racing car carries ahead of it (rival and traffic steering read it).</summary>
    public const string AiHelperPath = "AI Helper";

    /// <summary>The end-of-race shot the finished player's car plays.</summary>
    public const string EndShotPath = "EndRace_CamAnim1";

    /// <summary>One frame after the finish, the end shot takes over from the chase camera.</summary>
    public IEnumerator ShowEndCam()
    {
        yield return null;
        var template = Resources.Load<GameObject>(EndShotPath);
        if (template != null)
        {
            if (endCam != null) EngineObject.Destroy(endCam);
            endCam = EngineObject.Instantiate(template, transform);
            endCam.transform.localPosition = Vector3.Zero;
            endCam.transform.rotation = transform.rotation;
        }
        SetChaseCameraVisible(false);
    }
}
