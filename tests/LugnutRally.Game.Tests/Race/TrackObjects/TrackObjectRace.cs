using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Physics;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Race;
using LugnutRally.Game.Track;
using LugnutRally.Engine.Core;

namespace LugnutRally.Game.Tests.Race.TrackObjects;

/// <summary>
/// A running "Game" race in which only the player's car touches things: the rivals drive through
/// everything. Items are copied from the real item templates onto the road ahead of the player,
/// and the HUD and audio calls are recorded.
/// </summary>
internal sealed class TrackObjectRace
{
    public readonly RaceHarness H;
    public List<string> Sounds => H.Audio.Events.ToList();
    public List<string> FailReasons => H.Screens.Of(nameof(IRaceScreens.SetFailReason)).Select(c => (string)c.Args[0]!).ToList();
    public Car Player => H.Player;
    public GameLogic Logic => H.Logic;

    public TrackObjectRace(CarName? car = CarName.Comet, bool waitOutStartPad = false, Action? setup = null)
    {
        H = new RaceHarness(1, car, setup);
        Inventory.ResetForTests();
        ItemTemplates.Register();
        H.RunToGo();
        // The cars' own race start (and its rev-start boost pad) comes in the frame after "go".
        H.Host.Step();
        RaceHarness.WithoutCarContacts(Logic.currentCars!.Where(c => c != Player));
        if (waitOutStartPad) H.Host.RunUntil(() => !Player.boostPadActive, 600);
        // Holding top speed would raise the shield, which changes what obstacles do; tests that want it raise it.
        Logic.Tuning.topSpeedShieldTime = 1000f;
        Player.SetShield(false);
    }

    /// <summary>The node <paramref name="nodes"/> ahead of the player, <paramref name="lanes"/> lanes to the right (negative: left).</summary>
    public Waypoint NodeAhead(int nodes, int lanes = 0)
    {
        var n = Player.nextNode!;
        for (int i = 0; i < nodes; i++) n = n.nodeForward!;
        for (; lanes > 0; lanes--) n = n.nodeRight!;
        for (; lanes < 0; lanes++) n = n.nodeLeft!;
        return n;
    }

    public static Vector3 Ground(Vector3 p) =>
        Physics.Raycast(p + Vector3.UnitY * 1.5f, -Vector3.UnitY, out var hit, 10f, 1 << Global.groundLayer) ? hit.point : p;

    /// <summary>A copy of an item template on the road, <paramref name="height"/> above it, facing the oncoming cars.</summary>
    public GameObject Place(string template, int nodes = 4, int lanes = 0, float height = 0f, Action<GameObject>? tweak = null)
    {
        var node = NodeAhead(nodes, lanes);
        var pos = Ground(node.RealPosition()) + Vector3.UnitY * height;
        var back = node.RealPosition() - node.nodeForward!.RealPosition();
        var copy = EngineObject.Instantiate(ItemTemplates.Get(template), pos, MathUtil.LookRotation(back, Vector3.UnitY));
        tweak?.Invoke(copy);
        return copy;
    }

    /// <summary>A plain trigger box on the road ahead carrying one track-object component.</summary>
    public T PlaceBox<T>(int nodes = 4, int lanes = 0, Vector3? size = null) where T : Behaviour, new()
    {
        var node = NodeAhead(nodes, lanes);
        var go = new GameObject(typeof(T).Name + "Box");
        go.transform.position = Ground(node.RealPosition()) + Vector3.UnitY;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size ?? new Vector3(3f, 2f, 3f);
        return go.AddComponent<T>();
    }

    /// <summary>Steps until the player's speed drops by more than a tenth in one frame: (speed before, speed after).</summary>
    public (float before, float after)? StepUntilSlowed(int maxFrames = 600)
    {
        for (int f = 0; f < maxFrames && Logic.isReady; f++)
        {
            float before = Player.currentSpeed;
            H.Host.Step();
            if (Player.currentSpeed < before * 0.9f) return (before, Player.currentSpeed);
        }
        return null;
    }

    /// <summary>Steps until the player has driven past <paramref name="node"/> (or the race stops).</summary>
    public void DrivePast(Waypoint node, int maxFrames = 900)
    {
        int target = Player.totalNodesCompleted + 1;
        var n = Player.nextNode;
        while (n != null && n != node && target < Player.totalNodesCompleted + 200) { n = n.nodeForward; target++; }
        H.Host.RunUntil(() => Player.totalNodesCompleted > target || !Logic.isReady, maxFrames);
    }
}
