using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;
using EngineInput = LugnutRally.Engine.Input.Input;

namespace LugnutRally.Game.Race;

/// <summary>
/// The car's resources and hazards: the boost bar and boosting, the boost pad, the pre-race
/// power-ups, the top-speed shield, invincibility, obstacle hits and car contacts, the smash
/// window, the continue after a crash and the characters' abilities.
/// </summary>
public sealed partial class Car
{
    public const string ShieldBubblePath = "PFX/Bubble_Shield";
    public const string MagnetEffectPath = "PFX/Prefabs/PFX_MagnetEffect";

    public float currentBoost;
    public float endBoostAmount;
    public float boostChargeOnPickup = 0.2f;
    /// <summary>Times a gain hit the full bar since the last button boost.</summary>
    public int boostCount;
    public float lastBoostTime;
    public bool maxBoosting;
    public float boostPadEndTime;
    public bool hasTopSpeedShield;
    public float totalTopSpeedTime;
    public bool invincible;
    public float endInvincibleTime;
    /// <summary>The next continue puts the car a node ahead (the crash was on something it cannot drive through).</summary>
    public bool repsawnAhead;
    public bool hasMagnet;
    public GameObject? magnet;
    public GameObject? batteringRamObj;
    /// <summary>Set by the near-miss detector when the player swerved past a traffic car.</summary>
    public bool isDodgingCar;

    // Effects (set on the car template)
    public GameObject? boostFXObject;
    public TrailRenderer[] boostTrails = [];
    public ParticleEmitter? maxBoostPFX;
    public GameObject? smashFX;
    public ParticleEmitter? collisionPFXLeft;
    public ParticleEmitter? collisionPFXRight;
    public MeshRenderer[] skinnedRenderers = [];
    public Transform? fancyShadowTrans;
    /// <summary>The sparkle a collected pickup sets off on the car.</summary>
    public ParticleEmitter? pickupPFX;
    /// <summary>The burst in the character's colour that shows its ability at work.</summary>
    public ParticleEmitter? abilityPFX;
    /// <summary>The glow the body flashes with when the ability acts.</summary>
    public Vector3 abilityGlow = new(1f, 0.9f, 0.3f);
    /// <summary>The body's glow at full emissive strength (boosting).</summary>
    public Vector3 boostGlow = new(0.45f, 0.35f, 0.2f);

    // Kept from the template, read by nothing
    public float boostRemaining;
    public float boostTime = 2f;
    public float brakeMultiplier = 0.5f;
    public float maxTapThreshold = 0.4f;
    public float wheelOffset = -0.5f;
    public GameObject? oilEmitterPFX;

    /// <summary>The body material's emissive strength: 1.5 while boosting, 0.25 otherwise.</summary>
    public float emissiveStrength = 0.25f;
    public const float AbilityFlashTime = 0.4f;
    /// <summary>The share of the bar a boost must start from to count for the boosts objective.</summary>
    public const float ObjectiveBoostShare = 1f / 3f;
    private float abilityFlashEnd = -1f;
    private bool flickering;
    private readonly WaitForSeconds flickerWait = new(0.1f);

    // ---- queries ----
    public bool IsBoosting() => boostPadActive || isBoosting;
    public bool IsMaxBoosting() => maxBoosting;
    public bool HasShield() => hasTopSpeedShield;
    public bool IsInvincible() => invincible;
    public bool HasMagnet() => hasMagnet;
    public bool CanSmash() => Time.time < lastSmashSwipeTime + smashTime;
    public float MaxBoosts => Tuning.maxBoosts;

    // ---- boost bar ----

    public void AddBoost(float newBoost)
    {
        if (isFinished) return;
        if (carIdentifier == CarName.Falcon) AbilityPopup();
        if (currentBoost < 0f) currentBoost = 0f;
        currentBoost += boostMultiplier * newBoost;
        float max = MaxBoosts;
        if (currentBoost > max)
        {
            currentBoost = max;
            boostCount++;
        }
    }

    /// <summary>The boost button: refused on a boost pad, in the air and for traffic.</summary>
    public bool ButtonTriggerBoost()
    {
        if (boostPadActive || isJumping || isObstacleCar) return false;
        boostCount = 0;
        SetBoost(true);
        return true;
    }

    public void SetBoost(bool newState)
    {
        if (newState)
        {
            if (currentBoost < float.Epsilon)
            {
                Session.Audio.PostOn("SFX/BoostFailed", gameObject);
                return;
            }
            if (isBoosting) return;
            isBoosting = true;
            lastBoostTime = Time.time;
            // The boosts objective counts real boosts: tapping on every sliver of bar farmed it.
            if (currentBoost >= MaxBoosts * ObjectiveBoostShare) usedBoosts++;
            endBoostAmount = 0f;
            if (!isAI)
            {
                Session.Audio.PostOn("SFX/Race/BoostStart", gameObject);
                Session.Audio.PostOn("SFX/Race/BoostLoop", gameObject);
            }
            if (boostFXObject != null)
            {
                if (currentBoost >= 4f && maxBoostPFX != null) Burst(maxBoostPFX, true);
                else boostFXObject.SetActive(true);
            }
            // Comet's bar drains slower: its boost leaves with a burst of its colour.
            if (carIdentifier == CarName.Comet) ShowAbilityEffect();
        }
        else
        {
            maxBoosting = false;
            isBoosting = false;
            if (!isAI)
            {
                Session.Audio.PostOn("SFX/Race/BoostEnd", gameObject);
                Session.Audio.StopOn("SFX/Race/BoostLoop", gameObject);
            }
            boostFXObject?.SetActive(false);
            HideBigFlame();
        }
        SetBoostTrails((isBoosting || boostPadActive) && !isObstacleCar);
        SetEmissiveStrength(isBoosting || boostPadActive ? 1.5f : 0.25f);
    }

    // ---- boost pad ----

    /// <summary>Boost-pad seconds add up: a second pad before the first ends extends it.</summary>
    public void AddBoostPadTime(float boostTime)
    {
        boostPadEndTime = MathF.Max(boostPadEndTime, Time.time) + boostTime;
        SetBoostPadActive(true);
    }

    public void SetBoostPadActive(bool newState)
    {
        bool was = boostPadActive;
        boostPadActive = newState;
        if (!newState && was) Session.Audio.PostOn("SFX/BoostpadEnd", gameObject);
        if (boostFXObject != null)
        {
            if (newState)
            {
                boostFXObject.SetActive(false);
                boostFXObject.SetActive(true);
            }
            else boostFXObject.SetActive(false);
        }
        HideBigFlame();
        // A burst reads as a boost from behind: speed lines and a glowing body, not just a puff of flame.
        bool fast = boostPadActive || isBoosting;
        SetBoostTrails(fast && !isObstacleCar);
        SetEmissiveStrength(fast ? 1.5f : 0.25f);
    }

    // ---- shield and invincibility ----

    public void SetShield(bool newState)
    {
        hasTopSpeedShield = newState;
        batteringRamObj?.SetActive(newState);
    }

    /// <remarks>A short grant (a shield hit) never cuts a longer one short.</remarks>
    public void AddInvincibility(float duration)
    {
        float end = Time.time + duration;
        if (!invincible || end > endInvincibleTime) endInvincibleTime = end;
        invincible = true;
        StartFlicker();
    }

    public void SetInvincible(bool newState)
    {
        invincible = newState;
        if (newState) StartFlicker();
    }

    private void StartFlicker()
    {
        if (flickering || !gameObject.activeInHierarchy) return;
        StartCoroutine(InvincibleFlicker());
    }

    /// <summary>The body blinks every 0.1 s while invincible; the shadow stays once the finish check has passed.</summary>
    public IEnumerator InvincibleFlicker()
    {
        flickering = true;
        bool visible = true;
        SetBodyVisible(true, true);
        while (invincible && !hasPassedFinishCheck)
        {
            yield return flickerWait;
            if (!invincible || hasPassedFinishCheck) break;
            visible = !visible;
            SetBodyVisible(visible, !hasPassedFinishCheck);
        }
        SetBodyVisible(true, true);
        flickering = false;
    }

    /// <summary>Whether the body shows this frame (it blinks while invincible).</summary>
    public bool BodyVisible => skinnedRenderers.Length == 0 || skinnedRenderers[0].enabled;

    private void SetBodyVisible(bool visible, bool withShadow)
    {
        for (int i = 0; i < skinnedRenderers.Length; i++) skinnedRenderers[i].enabled = visible;
        if (withShadow) fancyShadowTrans?.gameObject.SetActive(visible);
    }

    // ---- hits ----

    /// <summary>An obstacle or a car hits this car. <paramref name="newDamage"/> is carried but not used: there is no health.</summary>
    public void HitObstacle(bool forceSpin, float speedMultiplier, int newDamage, Direction newDir)
    {
        if (isFinished) return;
        if (isJumping && newDir != Direction.None) return;
        if (isDrifting) EndDrift();
        ShakeCamera(2);
        if (!invincible && !isObstacleCar)
        {
            currentSpeed *= speedMultiplier;
            if (!isAI) Session.Hud.FlashTimerText();
        }
        var prev = previousNode;
        if (newDir == Direction.Left && prev?.nodeLeft != null) ChangeLane(prev.nodeLeft, Direction.Left, true);
        else if (newDir == Direction.Right && prev?.nodeRight != null) ChangeLane(prev.nodeRight, Direction.Right, true);
        if (forceSpin && !invincible) SetAnimTrigger("SpinOut");
        engineLoad = 0f;
        if (hasTopSpeedShield) AddInvincibility(Tuning.invincibilityTimeAfterShieldHit);
    }

    /// <summary>The crash pose; the boost flame and trails go out.</summary>
    public void HitHardRockObstacle()
    {
        if (isFinished) return;
        carAnimator?.SetInteger("LoseWin", starsEarned);
        SetAnimTrigger("HitRock");
        boostFXObject?.SetActive(false);
        HideBigFlame();
        SetBoostTrails(false);
    }

    public void ForceRespawnAhead() => repsawnAhead = true;

    /// <summary>
    /// A crash stops the race on the frame the contact is found, one frame's travel after the two
    /// first met: the car goes back along its heading until its nose touches the face of what it hit,
    /// so the picture never shows it inside the rock or the car ahead.
    /// </summary>
    public void BackOutOf(Collider other)
    {
        if (other is not BoxCollider theirs || GetComponent<BoxCollider>() is not { } mine) return;
        var tr = transform;
        var f = tr.forward;
        if (f.LengthSquared() < 1e-8f) return;
        f = Vector3.Normalize(f);
        float nose = Vector3.Dot(tr.TransformPoint(mine.center), f) + MathF.Max(bodyHalfLength, HalfAlong(mine, f));
        float half = other.GetComponent<Car>() is { bodyHalfLength: > 0f } car ? HalfAlong(theirs, f, car.bodyHalfLength) : HalfAlong(theirs, f);
        float face = Vector3.Dot(theirs.transform.TransformPoint(theirs.center), f) - half;
        float depth = nose - face;
        // Only a nose inside the other's near half: a car hit from the side or from behind stays put.
        if (!(depth > 0f) || depth > half + MathF.Max(bodyHalfLength, HalfAlong(mine, f))) return;
        var back = f * depth;
        tr.position -= back;
        oldPoint -= back;
        groundPos -= back;
    }

    /// <summary>How far a box reaches from its centre along <paramref name="f"/>; its own length axis may be given as the body's.</summary>
    private static float HalfAlong(BoxCollider box, Vector3 f, float bodyHalf = -1f)
    {
        var t = box.transform;
        var h = box.size * 0.5f;
        var x = t.TransformVector(new Vector3(h.X, 0f, 0f));
        var y = t.TransformVector(new Vector3(0f, h.Y, 0f));
        var z = t.TransformVector(new Vector3(0f, 0f, h.Z));
        if (bodyHalf > 0f && z.LengthSquared() > 1e-12f) z = Vector3.Normalize(z) * bodyHalf;
        return MathF.Abs(Vector3.Dot(x, f)) + MathF.Abs(Vector3.Dot(y, f)) + MathF.Abs(Vector3.Dot(z, f));
    }

    /// <summary>Back into the race after a paid continue: invincible and on a boost pad for 3 s, from standstill.</summary>
    public void ContinueWithFuel()
    {
        carAnimator?.Play("DriveDefault");
        // Cleared first: a time-out passed the finish check, and the flicker stops at once while it stands.
        hasPassedFinishCheck = false;
        AddInvincibility(3f);
        AddBoostPadTime(3f);
        currentSpeed = 0f;
        isFinished = false;
        SetChaseCameraVisible(true);
        SetCameraTrigger("Default");
        if (endCam != null)
        {
            EngineObject.Destroy(endCam);
            endCam = null;
        }
        if (!repsawnAhead) return;
        Log.Info("Respawning after a jump");
        isJumping = false;
        fallVelocity = 0f;
        if (nextNode?.nodeForward != null) SetNextWaypoint(nextNode.nodeForward);
        currentLerpPos = 0f;
        if (previousNode == null) return;
        var p = previousNode.RealPosition();
        transform.position = p;
        groundPos = p;
        oldPoint = p;
        oldRoadHeight = p.Y;
        jumpY = p.Y;
    }

    // ---- car against car ----

    protected override void OnCollisionEnter(Collision collision)
    {
        var gl = logic;
        if (inMenu || gl == null || !gl.isReady) return;
        if (!collision.gameObject.CompareTag("Vehicle")) return;
        var other = collision.gameObject.GetComponent<Car>();
        if (other == null || other == this) return;
        HitCar(other, gl);
    }

    /// <summary>This car's side of a contact with another car (each of the two runs its own).</summary>
    public void HitCar(Car other, GameLogic gl)
    {
        if (!isAI)
        {
            isDodgingCar = false;
            var otherNode = other.previousNode;
            if (otherNode != null)
            {
                Session.Audio.PlayVO("DX/Race/Negative");
                if (otherNode.nodeLeft == previousNode || laneState == LaneState.ChangingRight)
                {
                    if (collisionPFXLeft != null) Burst(collisionPFXLeft, false);
                    Session.Audio.PlaySfx("SFX/Race/ObstacleHit_CarSide");
                }
                else if (otherNode.nodeRight == previousNode || laneState == LaneState.ChangingLeft)
                {
                    if (collisionPFXRight != null) Burst(collisionPFXRight, false);
                    Session.Audio.PlaySfx("SFX/Race/ObstacleHit_CarSide");
                }
            }
        }

        // A lane change into another car bounces back to the old lane. The bounce ignores the
        // lane-change cooldown: a contact right after the swipe would otherwise leave the car
        // inside the other one at no cost.
        if (laneState == LaneState.ChangingRight)
        {
            var back = previousNode?.nodeLeft;
            if (back != null && ChangeLane(back, Direction.Left, false, true)) currentSpeed *= Tuning.carCollisionSpeedPenalty;
            other.SetAnimTrigger("KnockedRight");
            return;
        }
        if (laneState == LaneState.ChangingLeft)
        {
            var back = previousNode?.nodeRight;
            if (back != null && ChangeLane(back, Direction.Right, false, true)) currentSpeed *= Tuning.carCollisionSpeedPenalty;
            other.SetAnimTrigger("KnockedLeft");
            return;
        }

        // Touched from behind: the other car ran into this one and handles it.
        if (other.CurrentProgress < CurrentProgress && !other.isObstacleCar) return;

        if (invincible)
        {
            other.HitObstacle(true, Tuning.batteringRamSpeedDamage, 0, other.previousNode?.nodeLeft != null ? Direction.Left : Direction.Right);
            return;
        }
        if (isObstacleCar) return;
        if (!isAI && TutorialGate.Current is { HoldsLanes: true })
        {
            // The lesson has not let the player change lanes yet: a car ahead cannot be avoided, so it only slows the player.
            if (other.GetComponent<BoxCollider>() is { } box) BackOutOf(box);
            currentSpeed = MathF.Min(currentSpeed, other.currentSpeed) * Tuning.carCollisionSpeedPenalty;
            other.SetAnimTrigger("KnockedRear");
            Session.Audio.PlaySfx("SFX/Race/ObstacleHit_CarBack");
            return;
        }
        // The car behind stops (a rival) or ends the race (the player) where the two met, not inside the one ahead.
        if (other.GetComponent<BoxCollider>() is { } theirs) BackOutOf(theirs);
        HitObstacle(true, 1f, 0, previousNode?.nodeLeft != null ? Direction.Left : Direction.Right);
        if (isAI) currentSpeed *= 0f;
        else
        {
            other.SetAnimTrigger("KnockedRear");
            Session.Audio.PlaySfx("SFX/Race/ObstacleHit_CarBack");
            gl.lastCrashedCar = other;
            gl.lastCrashedObstacle = null;
            HitHardRockObstacle();
            Session.Screens.SetFailReason("Hit another vehicle!");
            gl.EndWithFuelWarning();
            invincible = false;
        }
        SetBoost(false);
    }

    // ---- the car's frame (hooks of the update order) ----

    /// <summary>Boost end, smash window, invincibility end and boost-pad end; the player's boost key.</summary>
    private void UpdateBoostTimers()
    {
        float now = Time.time;
        if (!isAI && input != null && !hasPassedFinishCheck && logic != null && logic.isReady && EngineInput.GetButtonDown(VirtualButton.Boost))
            ButtonTriggerBoost();

        if (isBoosting && currentBoost <= endBoostAmount)
        {
            SetBoost(false);
            currentBoost = MathF.Max(endBoostAmount, 0f);
        }
        if (smashFX != null && !isObstacleCar)
        {
            bool open = CanSmash();
            if (smashFX.activeSelf != open) smashFX.SetActive(open);
        }
        if (invincible && now > endInvincibleTime) invincible = false;
        if (boostPadActive && now > boostPadEndTime) SetBoostPadActive(false);
        if (abilityFlashEnd >= 0f && now >= abilityFlashEnd)
        {
            abilityFlashEnd = -1f;
            ApplyEmission();
        }
    }

    /// <summary>The player's boost bar and the top-speed shield, while the race runs.</summary>
    private void UpdateBoostBar()
    {
        var gl = logic;
        if (isAI || gl == null || !gl.isReady) return;
        Session.Hud.UpdateBoostBar(currentBoost / Tuning.maxBoosts);
        if (normalizedSpeed >= 0.95f)
        {
            totalTopSpeedTime += Time.deltaTime;
            if (!hasTopSpeedShield && totalTopSpeedTime >= Tuning.topSpeedShieldTime && Global.CurrentLevelInfo.gameMode != GameMode.BossRace)
                SetShield(true);
            else if (carIdentifier == CarName.Bulwark && !hasTopSpeedShield && totalTopSpeedTime >= Tuning.topSpeedShieldTime * abilityStat)
            {
                SetShield(true);
                AbilityPopup();
            }
        }
        else
        {
            if (hasTopSpeedShield) SetShield(false);
            totalTopSpeedTime = 0f;
        }
    }

    private void DrainBoost()
    {
        if (isBoosting) currentBoost -= boostPerSecond * Time.deltaTime;
    }

    // ---- start ----

    /// <summary>Non-traffic cars make their shield bubble, hidden; the body material becomes the car's own.</summary>
    private void LoadBoostEffects()
    {
        if (carRenderer != null) carMat = carRenderer.ownMaterial;
        ApplyEmission();
        SetBoostTrails(false);
        boostFXObject?.SetActive(false);
        smashFX?.SetActive(false);
        if (isObstacleCar) return;
        var bubble = Resources.Load<GameObject>(ShieldBubblePath);
        if (bubble == null) return;
        batteringRamObj = EngineObject.Instantiate(bubble, transform);
        batteringRamObj.transform.localPosition = Vector3.Zero;
        batteringRamObj.transform.localRotation = Quaternion.Identity;
        batteringRamObj.SetActive(false);
    }

    /// <summary>The power-ups bought before the race, taken from the shared state by the player's car and cleared there.</summary>
    private void TakePreRacePowerUps()
    {
        if (isAI || isObstacleCar) return;
        if (Global.hasStartingBoost) currentBoost = MaxBoosts;
        if (Global.hasPickupMultiplier)
        {
            pickupMultiplier = true;
            Global.hasPickupMultiplier = false;
        }
        if (Global.hasMagnet)
        {
            hasMagnet = true;
            Global.hasMagnet = false;
            var template = Resources.Load<GameObject>(MagnetEffectPath);
            if (template != null)
            {
                magnet = EngineObject.Instantiate(template, transform.position, transform.rotation, transform);
                magnet.SetActive(false);
            }
        }
    }

    /// <summary>The magnet shows from "go".</summary>
    private void ShowMagnet() => magnet?.SetActive(true);

    /// <summary>Drifting ends early (a hit or the finish).</summary>
    public void EndDrift() => SetDrifting(DriftState.None);

    /// <summary>The wheels' dust stops; the car has no dust effect yet.</summary>
    public void HideDust() { }

    public void DestroyMagnetEffect()
    {
        if (magnet != null) EngineObject.Destroy(magnet);
        magnet = null;
    }

    // ---- abilities ----

    /// <summary>Zinnia: a successful drift tap or jump boost may pay 10 lugnuts.</summary>
    public void GiveZinniaBonus()
    {
        if (carIdentifier != CarName.Zinnia) return;
        if (GameRandom.Range(0f, 100f) < abilityStat)
        {
            AddLuggnuts(10, "zinnia_ability");
            AbilityPopup();
        }
    }

    /// <summary>Odette: a successful drift tap or jump boost adds race time while the clock runs.</summary>
    public void GiveOdetteBonus()
    {
        if (carIdentifier != CarName.Odette || raceTime <= 0f) return;
        raceTime += abilityStat;
        AbilityPopup();
    }

    /// <summary>Gusto: a drift finished with fewer taps than zones may still earn the perfect-drift reward (the drift rules ask).</summary>
    public bool GustoSavesDrift()
    {
        if (carIdentifier != CarName.Gusto || GameRandom.Range(0f, 100f) >= abilityStat) return false;
        AbilityPopup();
        return true;
    }

    /// <summary>A successful drift tap or jump boost: the abilities that answer it.</summary>
    public void OnTapOrJumpBonus()
    {
        GiveZinniaBonus();
        GiveOdetteBonus();
    }

    /// <summary>The HUD's ability popup for the player, and the ability's burst and glow on the car.</summary>
    public void AbilityPopup()
    {
        if (!isAI) Session.Hud.PopupAbility();
        ShowAbilityEffect();
    }

    public void ShowAbilityEffect()
    {
        if (abilityPFX != null) Burst(abilityPFX, false);
        abilityFlashEnd = Time.time + AbilityFlashTime;
        ApplyEmission();
        if (!isAI) ShakeCamera(1);
    }

    /// <summary>Whether the body glows with the ability's colour now.</summary>
    public bool AbilityFlashing => abilityFlashEnd >= 0f;

    // ---- pickups and dodges (called by the track objects) ----

    public void TriggerPickupPFX()
    {
        if (pickupPFX != null) Burst(pickupPFX, false);
    }

    public void PopupCurrencyBar() => Session.Hud.ShowCurrencyBar();

    public void AddBoostUIFX()
    {
        if (!isAI) Session.Hud.CollectBoost();
    }

    /// <summary>The player entered a near-miss detector: a dodge when the lane change came within 0.1 s.</summary>
    public void AddDodgedCar(Transform dodgedCollider)
    {
        if (Time.time >= lastLaneChangeTime + 0.1f) return;
        if (carIdentifier == CarName.Warden && raceTime > 0f)
        {
            raceTime += abilityStat;
            AbilityPopup();
        }
        isDodgingCar = true;
    }

    /// <summary>The player left a traffic car's detector after swerving past it.</summary>
    public void OnPassedObstacleCar()
    {
        if (!isDodgingCar) return;
        isDodgingCar = false;
        dodgedCars++;
        if (Global.CurrentLevelInfo.mileStone == MileStone.DodgeCars)
        {
            UpdateObjectiveDisplay();
            if (nearMissPFX != null) Burst(nearMissPFX, false);
        }
        Session.Hud.ShowNearMiss();
    }

    /// <summary>
    /// A traffic car steps aside into a neighbouring lane (left or right at random when both exist).
    /// A lane with a car beside it or just behind is no way out: stepping into it would be the crash
    /// the sidestep is for.
    /// </summary>
    public void ObstacleCarDodge()
    {
        var prev = previousNode;
        if (prev == null) return;
        var left = prev.nodeLeft is { } l && LaneClearForSidestep(l) ? l : null;
        var right = prev.nodeRight is { } r && LaneClearForSidestep(r) ? r : null;
        if (left == null && right == null) return;
        bool goLeft = left != null && (right == null || GameRandom.Range(0, 2) == 0);
        if (goLeft) ChangeLane(left!, Direction.Left);
        else ChangeLane(right!, Direction.Right);
    }

    // ---- looks ----

    private void SetBoostTrails(bool on)
    {
        for (int i = 0; i < boostTrails.Length; i++)
            if (boostTrails[i] != null) boostTrails[i].emitting = on;
    }

    private void HideBigFlame()
    {
        if (maxBoostPFX == null) return;
        maxBoostPFX.Stop(false, true);
        maxBoostPFX.gameObject.SetActive(false);
    }

    private void SetEmissiveStrength(float strength)
    {
        emissiveStrength = strength;
        ApplyEmission();
    }

    private void ApplyEmission()
    {
        if (carMat == null) return;
        carMat.emission = abilityFlashEnd >= 0f ? abilityGlow : boostGlow * ((emissiveStrength - 0.25f) / 1.25f);
    }

    /// <summary>Plays an effect from its start (its own emitter only: no child search, no allocation).</summary>
    private static void Burst(ParticleEmitter e, bool show)
    {
        if (show) e.gameObject.SetActive(true);
        e.Clear(false);
        e.Stop(false);
        e.Play(false);
    }
}
