using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Ui;

/// <summary>
/// Keeps the whole portrait reference area on screen: fits the width on tall windows, the height on wide ones.
/// A smaller UI size widens the area, so pieces anchored to the edges stay there, only smaller.
/// </summary>
public sealed class CanvasFit : Behaviour
{
    protected override void Update() => Fit(GetComponent<Canvas>());

    public static void Fit(Canvas? c)
    {
        if (c == null) return;
        c.referenceResolution = Theme.ReferenceResolution / Menus.Options.PlayerOptions.UiScale;
        float w = LugnutRally.Engine.Core.Screen.width, h = LugnutRally.Engine.Core.Screen.height;
        if (w <= 0 || h <= 0) return;
        c.matchWidthOrHeight = w / h > c.referenceResolution.X / c.referenceResolution.Y ? 1f : 0f;
    }
}

/// <summary>A bar that glides to its value.</summary>
public sealed class KitProgressBar : Behaviour
{
    public Image? fill;
    public float value;
    private float shownValue = -1f;

    public void SetValue(float v, bool animate = true)
    {
        value = Math.Clamp(v, 0f, 1f);
        if (!animate || shownValue < 0f) Apply(value);
    }

    protected override void Update()
    {
        if (shownValue < 0f) { Apply(value); return; }
        if (MathF.Abs(shownValue - value) < 1e-4f) return;
        Apply(shownValue + (value - shownValue) * MathF.Min(1f, Time.unscaledDeltaTime / Theme.Motion.Normal * 2f));
    }

    private void Apply(float v)
    {
        shownValue = v;
        if (fill != null) fill.fillAmount = v;
    }

    public float shown => shownValue < 0f ? value : shownValue;
}

/// <summary>A row of stars; newly earned ones pop in one after another.</summary>
public sealed class StarRow : Behaviour
{
    public Image[] stars = [];
    public int count { get; private set; }
    private readonly float[] popAt = new float[8];
    private float clock;

    public void SetStars(int earned, bool animate = true)
    {
        earned = Math.Clamp(earned, 0, stars.Length);
        for (int i = 0; i < stars.Length && i < popAt.Length; i++)
        {
            bool on = i < earned;
            stars[i].sprite = Icons.SpriteName(on ? IconId.StarFilled : IconId.StarEmpty);
            popAt[i] = on && animate && i >= count ? clock + 0.15f * (i - count) : -1f;
            if (!animate) stars[i].transform.localScale = Vector3.One;
        }
        count = earned;
    }

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        for (int i = 0; i < stars.Length && i < popAt.Length; i++)
        {
            if (popAt[i] < 0f) continue;
            float t = (clock - popAt[i]) / Theme.Motion.Slow;
            float s = t < 0f ? 0.01f : t >= 1f ? 1f : 1f + 0.5f * MathF.Sin(t * MathF.PI) * (1f - t) + (t < 0.3f ? t / 0.3f - 1f : 0f);
            stars[i].transform.localScale = new Vector3(MathF.Max(0.01f, s), MathF.Max(0.01f, s), 1f);
            if (t >= 1f) popAt[i] = -1f;
        }
    }
}

/// <summary>A note that slides in, stays a moment, and slides away.</summary>
public sealed class Toast : Behaviour
{
    public const string ShowSound = "SFX/UI/Toast";
    public Text? message;
    public CanvasGroup? group;
    public float shownFor = Theme.Motion.ToastShown;
    private float age = -1f;

    public bool isShowing => age >= 0f;

    /// <summary>Shows a row of the text table.</summary>
    public void Show(int row)
    {
        if (message != null) Kit.SetRow(message, row);
        Begin();
    }

    /// <summary>Shows text made elsewhere (already localised, or a number).</summary>
    public void ShowText(string text)
    {
        if (message != null)
        {
            if (message.GetComponent<Localisation.UILocTextLabel>() is { } label) DestroyImmediate(label);
            message.text = text;
        }
        Begin();
    }

    private void Begin()
    {
        gameObject.SetActive(true);
        age = 0f;
        restY = ClearOfTitles();
        AudioEvents.Post(ShowSound, gameObject);
        Apply();
    }

    // Canvas units below the toast's own place where it rests, so it leaves its screen's titles readable.
    private float restY;

    /// <summary>How far down the toast must sit to clear every title band shown on its screen (0 when none is in the way).</summary>
    private float ClearOfTitles()
    {
        transform.localPosition = Vector3.Zero;
        if (GetComponent<UIRect>() is not { } self || transform.parent is not { } screen) return 0f;
        var r = self.screenRect;
        float scale = self.rect.height > 0f ? r.height / self.rect.height : 1f;
        float down = 0f;
        foreach (var band in screen.gameObject.GetComponentsInChildren<UIRect>())
        {
            if (band.gameObject.name != Kit.TitleBandName) continue;
            var b = band.screenRect;
            // Screen y grows upwards: the toast's top must come under the band's bottom.
            if (b.Overlaps(r)) down = MathF.Max(down, r.yMax - b.y + Theme.Space.S * scale);
        }
        return -down / scale;
    }

    protected override void Update()
    {
        if (age < 0f) return;
        age += Time.unscaledDeltaTime;
        Apply();
        if (age >= shownFor + 2f * Theme.Motion.Normal) { age = -1f; gameObject.SetActive(false); }
    }

    private void Apply()
    {
        float inT = Math.Clamp(age / Theme.Motion.Normal, 0f, 1f);
        float outT = Math.Clamp((age - shownFor - Theme.Motion.Normal) / Theme.Motion.Normal, 0f, 1f);
        float v = EaseOut(inT) * (1f - outT * outT);
        if (group != null) group.alpha = v;
        // Moved under a title, it rises into place rather than dropping across the title.
        float from = restY < 0f ? -60f : 60f;
        transform.localPosition = new Vector3(0f, restY + (1f - v) * from, 0f);
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}

/// <summary>A yes/no question over a dimmer; back or "no" closes it.</summary>
public sealed class ConfirmDialog : Behaviour
{
    public Action? onYes, onNo;
    public CanvasGroup? group;
    public Transform? card;
    private float t;
    private bool closing;

    public void Open(Action? yes, Action? no = null)
    {
        onYes = yes;
        onNo = no;
        closing = false;
        t = 0f;
        gameObject.SetActive(true);
        if (GetComponent<FocusScope>() is { } scope) scope.onBack = No;
        AudioEvents.Post("SFX/UI/PopupOpen", gameObject);
        Apply();
    }

    public void Yes() => Close(onYes);
    public void No() => Close(onNo);

    private void Close(Action? then)
    {
        if (closing) return;
        closing = true;
        t = 1f;
        then?.Invoke();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime / Theme.Motion.Normal;
        t = closing ? t - dt : MathF.Min(1f, t + dt);
        Apply();
        if (closing && t <= 0f) gameObject.SetActive(false);
    }

    private void Apply()
    {
        float v = Math.Clamp(t, 0f, 1f);
        if (group != null) { group.alpha = v; group.interactable = !closing; }
        float s = 0.85f + 0.15f * (1f - (1f - v) * (1f - v)) + 0.04f * MathF.Sin(v * MathF.PI);
        if (card != null) card.localScale = new Vector3(s, s, 1f);
    }
}
