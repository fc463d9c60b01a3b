using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// A short message of the race screen: each time it is shown it pops in (overshoot), holds, and
/// fades away. Restart it (hide and show) to play it again. Zero life keeps it up until hidden.
/// </summary>
public sealed class HudPopup : Behaviour
{
    public float life = 1.4f;
    public float popTime = 0.18f;
    public CanvasGroup? group;
    /// <summary>Runs on real time (popups over a frozen race).</summary>
    public bool unscaled;
    private float age;

    public void Restart()
    {
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        age = 0f;
        Apply();
    }

    protected override void Update()
    {
        age += unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        Apply();
        if (life > 0f && age >= life) gameObject.SetActive(false);
    }

    private void Apply()
    {
        float s;
        if (age < popTime)
        {
            float t = age / popTime;
            // Back-out ease: a little past full size, then settle.
            float c = 1.7f;
            float u = t - 1f;
            s = 1f + (c + 1f) * u * u * u + c * u * u;
        }
        else s = 1f;
        transform.localScale = new Vector3(MathF.Max(0.01f, s), MathF.Max(0.01f, s), 1f);
        if (group != null)
            group.alpha = life > 0f && age > life - 0.3f ? Math.Clamp((life - age) / 0.3f, 0f, 1f) : 1f;
    }
}
