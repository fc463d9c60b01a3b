using System.Numerics;
using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Ui;

namespace LugnutRally.Game.Menus.Map;

/// <summary>One level on the map: number, lock, stars, star gate and boss portrait, all read from the saved progress.</summary>
public sealed class LevelButton : Behaviour
{
    public const string UnlockSound = "SFX/UI/SagaMap/LevelUnlock";

    public int levelID;
    public KitButton? button;
    public Text? label;
    public Image? lockArt;
    public StarRow? stars;
    public GameObject? starGate;
    public Text? starGateNumber;
    public GameObject? bossArt;
    public Image? bossImage;
    public Image? ring;
    /// <summary>A dark veil over the face and lip while a lesson greys the node out.</summary>
    public GameObject? shade;
    public SagaNodeStatus status;
    /// <summary>The unlock flourish: seconds left before the number comes back, and the pop after.</summary>
    private float unlockDelay = -1f, popAge = -1f;
    /// <summary>Darkened by a tutorial step (only the taught node stays bright).</summary>
    public bool darkened;

    public bool locked => status.locked;

    public void Init()
    {
        status = SagaNodeRules.Status(levelID);
        if (starGateNumber != null) starGateNumber.text = NumberText.Get(status.requiredStars);
        // The garage may have changed the player's car since the map was built, and with it the boss.
        if (bossImage != null && status.boss && DesignData.LevelsCSV.GetLevelInfo(levelID) is { } level)
            bossImage.sprite = BossPortrait(level);
        CheckLock();
    }

    /// <summary>The face on a boss node: the car the player will meet there.</summary>
    public static string BossPortrait(LevelInfo level) => RaceUI.HudArt.PortraitPrefix + CarKeys.Of(Race.BossCar.Of(level));

    public void CheckLock()
    {
        bool open = !status.locked;
        if (button != null) Kit.SetInteractable(button, open && !darkened);
        if (lockArt != null) lockArt.gameObject.SetActive(!open);
        if (label != null) label.text = open ? NumberText.Get(levelID + 1) : "";
        starGate?.SetActive(status.gate != StarGateType.NO_GATE);
        bossArt?.SetActive(status.boss && status.gate == StarGateType.NO_GATE);
        DisplayLevelStars();
        if (ring != null) ring.color = Theme.Color(status.completed ? ColorRole.Lugnut : open ? ColorRole.Surface : ColorRole.Disabled);
    }

    public void DisplayLevelStars()
    {
        if (stars == null) return;
        stars.gameObject.SetActive(!status.locked);
        stars.SetStars(status.levelStarCount, animate: false);
    }

    /// <summary>The newest level greets the player: lock shown, then the number pops in.</summary>
    public void PlayUnlockParticlesDelayed(float delay = 0.5f)
    {
        if (lockArt != null) lockArt.gameObject.SetActive(true);
        if (label != null) label.text = "";
        unlockDelay = delay;
        AudioEvents.Post(UnlockSound, gameObject);
    }

    public void DarkenForFTUE(bool dark)
    {
        darkened = dark;
        // An opaque veil, not a fade: a see-through node would let the road show through it.
        shade?.SetActive(dark);
        foreach (var extra in new[] { stars?.gameObject, starGate, bossArt })
        {
            if (extra == null) continue;
            var group = extra.GetComponent<CanvasGroup>() ?? extra.AddComponent<CanvasGroup>();
            group.alpha = dark ? 0.4f : 1f;
        }
        if (button != null) Kit.SetInteractable(button, !dark && !status.locked);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (unlockDelay >= 0f)
        {
            unlockDelay -= dt;
            if (unlockDelay < 0f)
            {
                if (label != null) label.text = NumberText.Get(levelID + 1);
                if (lockArt != null) lockArt.gameObject.SetActive(status.locked);
                popAge = 0f;
            }
        }
        if (popAge >= 0f)
        {
            popAge += dt;
            float t = MathF.Min(1f, popAge / Theme.Motion.Slow);
            float s = 1f + 0.35f * MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
            transform.localScale = new Vector3(s, s, 1f);
            if (t >= 1f) { popAge = -1f; transform.localScale = Vector3.One; }
        }
    }
}
