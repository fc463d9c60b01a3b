/*
 * Sends car pictures along the map road at random intervals, and shifts background art by a
 * fraction of the map's scroll. Update counts down to the next Spawn, which activates an idle
 * picture and records a trip; the same Update then moves each trip along the node positions. A
 * picture's active flag marks it as in use, so it must change together with the trip list.
 */
using System.Numerics;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Menus.Map;

/// <summary>Little cars that drive along stretches of the map road now and then; one of each car at most.</summary>
public sealed class SagaMapCars : Behaviour
{
    public float randSpawnRateMin = 10f, randSpawnRateMax = 20f;
    public float tripSeconds = 7f;
    /// <summary>The car pictures (one per car); a picture in use is not sent again.</summary>
    public List<Image> cars = new();
    public int levelCount = 1;
    private float countDownTimer;
    private readonly List<(Image car, float start, float t, float dir)> trips = new();

    protected override void OnEnable()
    {
        countDownTimer = 0.5f;
        foreach (var c in cars) c.gameObject.SetActive(false);
        trips.Clear();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        countDownTimer -= dt;
        if (countDownTimer <= 0f)
        {
            int n = GameRandom.Range(0, 3) == 2 ? 2 : 1;
            for (int k = 0; k < n; k++) Spawn();
            countDownTimer = GameRandom.Range(randSpawnRateMin, randSpawnRateMax);
        }
        // Runs backwards so RemoveAt doesn't skip a trip, and after spawning so a new car is
        // placed in the same frame.
        for (int i = trips.Count - 1; i >= 0; i--)
        {
            var (car, start, t, dir) = trips[i];
            t += dt / tripSeconds;
            if (t >= 1f) { car.gameObject.SetActive(false); trips.RemoveAt(i); continue; }
            trips[i] = (car, start, t, dir);
            // A trip covers three node gaps: from 2.5 going up, t = 0.5 gives 4.0, which is
            // exactly node 4.
            float along = start + dir * t * 3f;
            var a = SagaNodesManager.NodePosition((int)MathF.Floor(along));
            var b = SagaNodesManager.NodePosition((int)MathF.Floor(along) + 1);
            float f = along - MathF.Floor(along);
            var p = Vector2.Lerp(a, b, f);
            car.transform.localPosition = new Vector3(p.X, p.Y, 0f);
            float face = (b - a).X * dir;
            car.transform.localScale = new Vector3(face < 0f ? -1f : 1f, 1f, 1f);
        }
    }

    private void Spawn()
    {
        var free = cars.Where(c => !c.gameObject.activeSelf).ToList();
        if (free.Count == 0 || levelCount < 5) return;
        var car = free[GameRandom.Range(0, free.Count)];
        float dir = GameRandom.Range(0, 2) == 0 ? 1f : -1f;
        // The bounds keep both ends between real nodes: with 5 levels an upward trip runs 0.5 to
        // 3.5 and a downward one 3.5 to 0.5. Fewer levels would leave these ranges empty.
        float start = GameRandom.Range(dir > 0 ? 0 : 3, levelCount - (dir > 0 ? 4 : 1)) + 0.5f;
        car.gameObject.SetActive(true);
        trips.Add((car, start, 0f, dir));
    }
}

/// <summary>Map art behind the road that moves slower than the road, so the map has depth.</summary>
public sealed class SagaArt : Behaviour
{
    public UIRect? content;
    public float movementMultiplier = 0.55f;

    protected override void LateUpdate()
    {
        if (content == null) return;
        var p = transform.localPosition;
        // With the default multiplier, content at -1000 puts the art at -550.
        transform.localPosition = new Vector3(p.X, content.anchoredPosition.Y * movementMultiplier, p.Z);
    }
}
