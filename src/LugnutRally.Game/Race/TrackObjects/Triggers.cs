using System.Collections;
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;
using LugnutRally.Engine.Physics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>A gate that holds parked traffic cars at a standstill until the player drives through it.</summary>
public sealed class ObstacleTrigger : Behaviour
{
    public bool overrideDefaultSpeed;
    public float overrideSpeed = 20f;
    public Car?[] obstacleCars = [];
    public float[] obstacleSpeeds = [];

    protected override void Start()
    {
        if (Global.CurrentLevelInfo.gameMode == GameMode.BossRace)
        {
            Destroy(gameObject);
            return;
        }
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) Destroy(marker);
        obstacleSpeeds = new float[obstacleCars.Length];
        for (int i = 0; i < obstacleCars.Length; i++)
        {
            var c = obstacleCars[i];
            if (c == null) continue;
            obstacleSpeeds[i] = c.maxSpeed;
            c.maxSpeed = 0f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null || car.isAI) return;
        for (int i = 0; i < obstacleCars.Length; i++)
        {
            var c = obstacleCars[i];
            if (c == null) continue;
            c.maxSpeed = overrideDefaultSpeed ? overrideSpeed : i < obstacleSpeeds.Length ? obstacleSpeeds[i] : c.maxSpeed;
        }
    }
}

/// <summary>A set piece (barrels and the like): any car sets off its effects and carries some of them along for a while.</summary>
public sealed class ObjectTrigger : Behaviour, IReusableItem
{
    public GameObject?[] objectsToEnable = [];
    public GameObject?[] objectsToAttach = [];
    public float attachTime = 4f;

    // Its effects are parts of the item: the pool puts their switches back; one carried off by a car changes the shape.
    bool IReusableItem.ResetForReuse(Component template) => true;

    private static readonly string[] BarrelExplosions =
        ["PFX_BarrelExplosion", "PFX_BarrelExplosion (1)", "PFX_BarrelExplosion (2)", "PFX_BarrelExplosion (3)"];

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (car == null) return;
        foreach (var go in objectsToEnable)
        {
            if (go == null || go.IsDestroyed) continue;
            Restart(go);
            if (Array.IndexOf(BarrelExplosions, go.name) >= 0) car.Session.Audio.PlaySfx("SFX/Race/ObstacleHit_FireBurst");
        }
        if (objectsToAttach.Length > 0) StartCoroutine(AttachFor(car));
    }

    private IEnumerator AttachFor(Car car)
    {
        foreach (var go in objectsToAttach)
        {
            if (go == null || go.IsDestroyed) continue;
            go.transform.SetParent(car.transform, false);
            go.transform.localPosition = Vector3.Zero;
            Restart(go);
        }
        yield return new WaitForSeconds(attachTime);
        foreach (var go in objectsToAttach)
        {
            if (go == null || go.IsDestroyed) continue;
            go.transform.SetParent(null, true);
            go.SetActive(false);
        }
    }

    /// <summary>Hidden and shown again, its effects from their start.</summary>
    private static void Restart(GameObject go)
    {
        go.SetActive(false);
        go.SetActive(true);
        // One list for every trigger (main thread only): setting off a barrel allocates nothing.
        go.GetComponentsInChildren(Emitters, true);
        foreach (var e in Emitters)
        {
            e.Clear(false);
            e.Play(false);
        }
        Emitters.Clear();
    }

    // Room for a big set piece's emitters from the start: the first barrel set off allocates nothing either.
    private static readonly List<ParticleEmitter> Emitters = new(32);
}

/// <summary>Keeps a given number of its children, chosen at random, and removes the rest.</summary>
public sealed class GroupSpawn : Behaviour
{
    public GameObject?[]? children;
    public int objectsToSpawn = 1;

    protected override void Awake()
    {
        if (children != null)
        {
            var left = new List<GameObject?>(children);
            int remove = children.Length - objectsToSpawn;
            for (int i = 0; i < remove && left.Count > 0; i++)
            {
                int pick = LugnutRally.Engine.Device.GameRandom.Range(0, left.Count);
                var go = left[pick];
                left.RemoveAt(pick);
                if (go != null)
                {
                    go.SetActive(false);
                    Destroy(go);
                }
            }
        }
        Destroy(this);
    }
}

/// <summary>The base of a weapon fired along the lane graph; no part of the race fires one yet.</summary>
public class Weapon : Behaviour
{
    public GameObject? artContainer;
    public LugnutRally.Game.Track.Waypoint? previousNode;
    public LugnutRally.Game.Track.Waypoint? nextNode;
    public Car? owner;
    public Car? target;

    protected override void Start() => Init();

    public virtual void Init() { }

    public void Fire(LugnutRally.Game.Track.Waypoint startNode, float waypointLerpPos, Car? newOwner, Car? newTarget)
    {
        if (newOwner != null) owner = newOwner;
        if (newTarget != null) target = newTarget;
        previousNode = startNode;
        nextNode = startNode.nodeForward;
    }
}

public enum FTUETriggerType { LeftRight = 0, Objective = 1, SmashCrates = 2, BoostSmash = 3, BoostSmashSpecial = 4 }

/// <summary>A tutorial trigger: the player's car reaching it slows the race and shows a prompt.</summary>
public sealed class FTUETrigger : Behaviour
{
    public GameObject? artContainer;
    public FTUETriggerType panelToShow;
    public float timeScale = 0.1f;
    /// <summary>Set once the player's car has reached it: the car's several colliders, or a lane
    /// change across it, must not open the prompt twice (each opening moves the lesson on).</summary>
    public bool reached;

    protected override void Start()
    {
        if (artContainer != null) Destroy(artContainer);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackContact.CarOf(other);
        if (reached || car == null || car.isAI || car.isFinished || car.isObstacleCar) return;
        reached = true;
        StartCoroutine(Display(car));
    }

    /// <summary>Waits out a prompt that has paused the game, then slows the race and asks for the prompt.</summary>
    private IEnumerator Display(Car car)
    {
        while (Time.timeScale < 0.01f) yield return null;
        // Without a tutorial on screen nothing would answer the prompt: the race must not stay slowed.
        if (!car.Session.Hud.TutorialRuns) yield break;
        Time.timeScale = timeScale;
        car.input?.ResetGestures();
        car.Session.Hud.ShowPrompt(panelToShow);
    }
}
