/*
 * Holds the scene's tutorial hands and popups and publishes itself through a static instance,
 * which MenuLogic reads. Awake pairs hands with the Animators on them, and callers then pass such
 * a pair to Point to show a hand. Nothing here decides when a hand appears: the callers do, and
 * they also hide it again.
 */
using LugnutRally.Engine.Animation;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Menus;

/// <summary>The menu tutorial's pointing hands and popups, switched on and off by the menu, the map and the garage.</summary>
public sealed class MenuFTUEContainer : Behaviour
{
    /// <summary>
    /// Null before Awake and after the current container is destroyed, so readers go through a null
    /// check.
    /// </summary>
    public static MenuFTUEContainer? instance;

    public GameObject? welcomeFTUE, starsFTUE;
    public GameObject? switchToGarageFTUEHand, upgradesFTUEHand, upgradeSpeedFTUEHand, closeButtonFTUEHand, playButtonFTUEHand;
    public GameObject? levelTwoFTUEHand, magnetBoostFTUEHand, multiplierBoostFTUEHand, startingBoostFTUEHand, levelUpFTUEHand;
    public GameObject? levelTwoPlayFTUEHand, levelThreePlayFTUEHand;
    public Animator? switchToGarageFTUEHandAnimator, upgradesFTUEHandAnimator, upgradeSpeedFTUEHandAnimator, closeButtonFTUEAnimator;
    public Animator? playButtonFTUEHandAnimator, levelTwoFTUEHandAnimator, magnetBoostFTUEHandAnimator, multiplierBoostFTUEHandAnimator;
    public Animator? startingBoostFTUEHandAnimator, levelUpFTUEHandAnimator, levelTwoPlayFTUEHandAnimator, levelThreePlayFTUEHandAnimator;
    public GameObject? levelFiveUpgradeCarFTUE, dailyReardFTUE, popupNoGems, popupNoCoins;

    protected override void Awake()
    {
        instance = this;
        // The hands must be assigned before Awake runs, because the lookup happens only here.
        switchToGarageFTUEHandAnimator = switchToGarageFTUEHand?.GetComponent<Animator>();
        upgradesFTUEHandAnimator = upgradesFTUEHand?.GetComponent<Animator>();
        upgradeSpeedFTUEHandAnimator = upgradeSpeedFTUEHand?.GetComponent<Animator>();
        closeButtonFTUEAnimator = closeButtonFTUEHand?.GetComponent<Animator>();
        playButtonFTUEHandAnimator = playButtonFTUEHand?.GetComponent<Animator>();
        // With no hand this leaves an animator that is already assigned in place, where the
        // unguarded lines overwrite theirs with null.
        if (levelTwoFTUEHand != null) levelTwoFTUEHandAnimator = levelTwoFTUEHand.GetComponent<Animator>();
        magnetBoostFTUEHandAnimator = magnetBoostFTUEHand?.GetComponent<Animator>();
        if (levelUpFTUEHand != null) levelUpFTUEHandAnimator = levelUpFTUEHand.GetComponent<Animator>();
        levelTwoPlayFTUEHandAnimator = levelTwoPlayFTUEHand?.GetComponent<Animator>();
        levelThreePlayFTUEHandAnimator = levelThreePlayFTUEHand?.GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        // If a newer container has already taken the slot, the old one's destruction must not
        // clear it.
        if (instance == this) instance = null;
    }

    public static void ResetForTests() => instance = null;

    /// <summary>Shows a hand and sets its animation pointing.</summary>
    public static void Point(GameObject? hand, Animator? anim)
    {
        // Either argument may be null, so a missing hand or animator skips only its own half.
        hand?.SetActive(true);
        anim?.SetBool("shouldLoop", true);
    }
}
