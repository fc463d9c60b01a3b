using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus;

/// <summary>A menu lesson popup coming on: its sound, the card popping in, and its stars (if any) filling one by one.</summary>
public sealed class LessonPopup : Behaviour
{
    public Transform? card;
    public StarRow? stars;
    private float openedAt;
    private bool filled;

    protected override void OnEnable()
    {
        openedAt = Time.unscaledTime;
        filled = false;
        stars?.SetStars(0, animate: false);
        AudioEvents.Post("SFX/UI/PopupOpen", gameObject);
    }

    protected override void Update()
    {
        float t = MathF.Min(1f, (Time.unscaledTime - openedAt) / Theme.Motion.Slow);
        float s = 0.7f + 0.3f * t + 0.12f * MathF.Sin(t * MathF.PI);
        if (card != null) card.localScale = new Vector3(s, s, 1f);
        if (!filled && stars != null && Time.unscaledTime - openedAt > 0.4f)
        {
            filled = true;
            stars.SetStars(3);
        }
    }
}
