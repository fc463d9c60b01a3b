using System.Numerics;
using LugnutRally.Engine.Core;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Rewards;

/// <summary>
/// The 3D box of the reveal: it bobs and turns while closed, its lid swings open on the first tap
/// and it jumps a little with each further reward. Real time, so a paused race still animates it.
/// </summary>
public sealed class MysteryBoxView : Behaviour
{
    public Transform? body, lid, glow;
    public float openSeconds = 0.55f;
    public float openAngle = -115f;

    public bool isOpen;
    private float openedAt = -1f, burstAt = -10f, start;

    protected override void Start() => start = Time.unscaledTime;

    public void Open()
    {
        if (isOpen) return;
        isOpen = true;
        openedAt = Time.unscaledTime;
        glow?.gameObject.SetActive(true);
    }

    public void Burst() => burstAt = Time.unscaledTime;

    protected override void Update()
    {
        float t = Time.unscaledTime - start;
        if (body != null)
        {
            float bob = isOpen ? 0f : MathF.Sin(t * 2.4f) * 0.08f;
            float shake = !isOpen && t % 2.2f > 1.8f ? MathF.Sin(t * 60f) * 4f : 0f;
            float since = Time.unscaledTime - burstAt;
            float pop = since < 0.3f ? 1f + 0.12f * MathF.Sin(since / 0.3f * MathF.PI) : 1f;
            body.localPosition = new Vector3(0f, bob, 0f);
            body.localRotation = MathUtil.Euler(new Vector3(0f, 25f + (isOpen ? 0f : MathF.Sin(t * 0.8f) * 12f), shake));
            body.localScale = new Vector3(pop);
        }
        if (lid != null && isOpen)
        {
            float k = Math.Clamp((Time.unscaledTime - openedAt) / openSeconds, 0f, 1f);
            // Overshoots a little and settles, as a sprung lid does.
            float e = 1f + 2.2f * MathF.Pow(k - 1f, 3f) + 1.2f * MathF.Pow(k - 1f, 2f);
            lid.localRotation = MathUtil.Euler(new Vector3(openAngle * e, 0f, 0f));
        }
        if (glow != null && isOpen)
        {
            float g = 1f + 0.08f * MathF.Sin(t * 5f);
            glow.localScale = new Vector3(g, g, g);
            glow.localRotation = MathUtil.Euler(new Vector3(0f, t * 40f, 0f));
        }
    }
}
