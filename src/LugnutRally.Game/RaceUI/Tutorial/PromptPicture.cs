using System.Numerics;
using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.RaceUI.Tutorial;

/// <summary>
/// A prompt's moving picture: the control in use, nudging the way the gesture goes. Runs on
/// real time, since the race under a prompt is slowed or frozen.
/// </summary>
public sealed class PromptPicture : Behaviour
{
    public PromptGesture gesture;
    public Image? image;
    public Vector3 home;
    private ControlKind shown = (ControlKind)(-1);
    private KeyCode shownKey = (KeyCode)(-1);
    /// <summary>The bound key's name written on a blank cap (keys only).</summary>
    public Text? keyLabel;

    private float shownAt;
    private bool homeSet;

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        if (image != null && !homeSet) { home = image.transform.localPosition; homeSet = true; }
    }

    protected override void Update()
    {
        // The card pops in.
        float since = Time.unscaledTime - shownAt;
        float pop = since >= 0.25f ? 1f : 0.6f + 0.4f * MathF.Sin(since / 0.25f * MathF.PI * 0.5f) + 0.08f * MathF.Sin(since / 0.25f * MathF.PI);
        transform.localScale = new Vector3(pop, pop, 1f);
        if (image == null) return;
        var kind = ControlDevice.Current;
        // Followed every frame: the player may rebind a key in the pause menu's settings.
        var key = kind == ControlKind.Keys ? PromptKey.Bound(InputBindings.Current, gesture) : KeyCode.None;
        if (kind != shown || key != shownKey)
        {
            shown = kind;
            shownKey = key;
            string label = kind == ControlKind.Keys ? PromptKey.Label(gesture, key) : "";
            image.sprite = label.Length > 0 ? TutorialArt.BlankCap : TutorialArt.SpriteName(kind, gesture);
            if (keyLabel != null)
            {
                keyLabel.text = label;
                keyLabel.gameObject.SetActive(label.Length > 0);
            }
        }
        float t = Time.unscaledTime * 1.6f % 1f;
        float ease = 1f - (1f - t) * (1f - t);
        var dir = gesture switch
        {
            PromptGesture.Left => new Vector3(-1, 0, 0),
            PromptGesture.Right => new Vector3(1, 0, 0),
            PromptGesture.Up => new Vector3(0, 1, 0),
            PromptGesture.Down => new Vector3(0, -1, 0),
            _ => Vector3.Zero,
        };
        // Swipes travel; taps and keys press in.
        bool travels = kind != ControlKind.Keys && dir != Vector3.Zero;
        image.transform.localPosition = home + (travels ? dir * (ease * 70f - 35f) : Vector3.Zero);
        float s = travels ? 1f : 1f - 0.12f * MathF.Sin(t * MathF.PI);
        image.transform.localScale = new Vector3(s, s, 1f);
    }
}
