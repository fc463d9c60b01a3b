using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LugnutRally.Engine.Raylib.Ui;

/// <summary>
/// A banner that slides in from the top to tell the player something they must know but cannot act on
/// in the game (progress not being saved). Shown once each time its text appears, then it slides away;
/// it comes back only after the text has gone and returned.
/// </summary>
public sealed class NoticeBanner(Func<string?> text)
{
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 6f;

    private static readonly Color Surface = new(28, 32, 44, 236);
    private static readonly Color Accent = new(255, 176, 32, 255);
    private static readonly Color Shadow = new(0, 0, 0, 110);
    private static readonly Color Ink = new(250, 248, 242, 255);

    private string? shown;
    private bool wasPresent;
    private float age = -1f;

    /// <summary>Seconds since the banner came in, or −1 when none is showing (tests).</summary>
    public float Age => age;

    /// <summary>Advances the banner; returns the text on screen now, or null.</summary>
    public string? Update(float deltaSeconds)
    {
        string? current = text();
        bool present = !string.IsNullOrEmpty(current);
        if (present && !wasPresent)
        {
            shown = current;
            age = 0f;
        }
        else if (age >= 0f)
        {
            age += deltaSeconds;
            if (present) shown = current;
            if (age > HoldSeconds + 2 * SlideSeconds) age = -1f;
        }
        wasPresent = present;
        return age >= 0f ? shown : null;
    }

    /// <summary>How far the banner has come down: 0 hidden to 1 fully in.</summary>
    public float Reveal => age < 0f ? 0f
        : age < SlideSeconds ? Ease(age / SlideSeconds)
        : age < SlideSeconds + HoldSeconds ? 1f
        : Ease(1f - (age - SlideSeconds - HoldSeconds) / SlideSeconds);

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - (1f - t) * (1f - t) * (1f - t);
    }

    /// <summary>An overlay for <see cref="Engine.DesktopHost.AddOverlay"/>.</summary>
    public void Draw(HostServices services)
    {
        string? line = Update(RL.GetFrameTime());
        if (line == null) return;
        float width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        // Sized from the portrait canvas: 540 units across at the reference size.
        float unit = MathF.Min(width / 540f, height / 960f);
        float margin = 16f * unit, pad = 18f * unit, em = 24f * unit;
        float boxWidth = width - 2 * margin;
        float textWidth = boxWidth - 2 * pad - 14f * unit;
        List<string> lines = TextLayout.Wrap(line, textWidth, t => services.Fonts.Measure(t, em, services.Ui.Language).X);
        float lineHeight = services.Fonts.LineHeight(em);
        float boxHeight = lines.Count * lineHeight + 2 * pad;
        float y = margin - (1f - Reveal) * (boxHeight + 2 * margin);

        var box = new Rectangle(margin, y, boxWidth, boxHeight);
        float roundness = MathF.Min(1f, 2f * 14f * unit / boxHeight);
        RL.DrawRectangleRounded(new Rectangle(box.X, box.Y + 5f * unit, box.Width, box.Height), roundness, 8, Shadow);
        RL.DrawRectangleRounded(box, roundness, 8, Surface);
        RL.DrawRectangleRounded(new Rectangle(box.X + pad * 0.5f, box.Y + pad * 0.6f, 6f * unit, box.Height - pad * 1.2f), 1f, 4, Accent);
        RL.DrawRectangleRoundedLinesEx(box, roundness, 8, 2f * unit, Accent);
        for (int i = 0; i < lines.Count; i++)
            services.Fonts.Draw(lines[i], new Vector2(box.X + pad + 14f * unit, box.Y + pad + i * lineHeight), em, Ink, services.Ui.Language);
    }
}
