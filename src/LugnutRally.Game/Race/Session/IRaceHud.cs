namespace LugnutRally.Game.Race;

/// <summary>
/// The race screen overlay as the race sees it: countdown, timer, objective bar, icon flights,
/// popups, the boss gauge, the tutorial prompts and the rev-start gauge that it hosts.
/// </summary>
public interface IRaceHud
{
    void SetOwner(Car car);
    /// <summary>Countdown digit 3, 2, 1, 0 ("go") or −1 (hidden).</summary>
    void ShowCountdownTimer(int index);
    void ShowHUD(bool show);
    /// <summary>The rev-start gauge before "go".</summary>
    void ShowMinigame(bool show);
    void ShowBoostButton(bool show);
    void ShowTimerText(bool show);
    /// <summary>Seconds left (or run, in an endless race), red when time is short.</summary>
    void SetTimer(float seconds, bool showRed);
    /// <summary>A hit while racing against time.</summary>
    void FlashTimerText();
    /// <summary>The objective counter; −1 empties the bar.</summary>
    void UpdateObjective(int score);
    /// <summary>The boost bar's fill, 0..1.</summary>
    void UpdateBoostBar(float fill);
    void CollectGoldLugnut(int count);
    void CollectSilverLugnut();
    /// <summary>A boost pickup flying to the boost bar.</summary>
    void CollectBoost();
    void ShowNearMiss();
    /// <summary>A jump's tap: good when it boosted the jump.</summary>
    void ShowJumpQuality(bool wasGood);
    void PopupOutOfTime();
    void PopupObjectiveCompleteEOR();
    void PopupAbility();
    /// <summary>The currency bar popping up over the race (a lugnut award).</summary>
    void ShowCurrencyBar();
    /// <summary>The boss gauge's bar for a car (the boss's for a rival, the player's for the player), 0..1.</summary>
    void SetBossProgress(Car car, float progress);

    /// <summary>Whether the first level's race tutorial runs (and so switches distance counting on).</summary>
    bool TutorialRuns { get; }
    void ShowPrompt(FTUETriggerType prompt);
    void CloseDriftPrompt();
    /// <summary>A tap outside a drift's tap zones.</summary>
    void PopupMissed();
    /// <summary>A drift with every zone tapped: its reward burst.</summary>
    void ShowPerfectDrift();

    /// <summary>The rev gauge's score at "go"; below <c>Global.revGameTolerance</c> is a good start.</summary>
    float RevScore { get; }
    /// <summary>Whether the rev gauge is being revved before the start.</summary>
    bool IsRevving { get; }
    void RevMinigameCleanup();

    /// <summary>Opens the boss race's gear gauge.</summary>
    void ShowBossMiniGame();
    /// <summary>The gauge is live (its start delay is over).</summary>
    bool BossGaugeStarted { get; }
    /// <summary>The gauge's instruction prompt has been shown (or this race does not need it).</summary>
    bool BossGaugeTaught { get; }
    /// <summary>A tap on the gauge: true for a perfect shift.</summary>
    bool BossGaugeTap();
    void ShowBossMinigameFTUE(bool show);
}

/// <summary>A race without a race screen.</summary>
public class NullRaceHud : IRaceHud
{
    public virtual void SetOwner(Car car) { }
    public virtual void ShowCountdownTimer(int index) { }
    public virtual void ShowHUD(bool show) { }
    public virtual void ShowMinigame(bool show) { }
    public virtual void ShowBoostButton(bool show) { }
    public virtual void ShowTimerText(bool show) { }
    public virtual void SetTimer(float seconds, bool showRed) { }
    public virtual void FlashTimerText() { }
    public virtual void UpdateObjective(int score) { }
    public virtual void UpdateBoostBar(float fill) { }
    public virtual void CollectGoldLugnut(int count) { }
    public virtual void CollectSilverLugnut() { }
    public virtual void CollectBoost() { }
    public virtual void ShowNearMiss() { }
    public virtual void ShowJumpQuality(bool wasGood) { }
    public virtual void PopupOutOfTime() { }
    public virtual void PopupObjectiveCompleteEOR() { }
    public virtual void PopupAbility() { }
    public virtual void ShowCurrencyBar() { }
    public virtual void SetBossProgress(Car car, float progress) { }
    public virtual bool TutorialRuns => false;
    public virtual void ShowPrompt(FTUETriggerType prompt) { }
    public virtual void CloseDriftPrompt() { }
    public virtual void PopupMissed() { }
    public virtual void ShowPerfectDrift() { }
    public virtual float RevScore => 0f;
    public virtual bool IsRevving => false;
    public virtual void RevMinigameCleanup() { }
    public virtual void ShowBossMiniGame() { }
    public virtual bool BossGaugeStarted => false;
    public virtual bool BossGaugeTaught => true;
    public virtual bool BossGaugeTap() => false;
    public virtual void ShowBossMinigameFTUE(bool show) { }
}

/// <summary>Writes down every call; the answers (tutorial, rev gauge) are the test's to set.</summary>
public sealed class RecordingRaceHud : CallRecorder, IRaceHud
{
    public bool tutorialRuns;
    public float revScore;
    public bool isRevving;

    public void SetOwner(Car car) => Record(nameof(SetOwner), car);
    public void ShowCountdownTimer(int index) => Record(nameof(ShowCountdownTimer), index);
    public void ShowHUD(bool show) => Record(nameof(ShowHUD), show);
    public void ShowMinigame(bool show) => Record(nameof(ShowMinigame), show);
    public void ShowBoostButton(bool show) => Record(nameof(ShowBoostButton), show);
    public void ShowTimerText(bool show) => Record(nameof(ShowTimerText), show);
    public void SetTimer(float seconds, bool showRed) => Record(nameof(SetTimer), seconds, showRed);
    public void FlashTimerText() => Record(nameof(FlashTimerText));
    public void UpdateObjective(int score) => Record(nameof(UpdateObjective), score);
    public void UpdateBoostBar(float fill) => Record(nameof(UpdateBoostBar), fill);
    public void CollectGoldLugnut(int count) => Record(nameof(CollectGoldLugnut), count);
    public void CollectSilverLugnut() => Record(nameof(CollectSilverLugnut));
    public void CollectBoost() => Record(nameof(CollectBoost));
    public void ShowNearMiss() => Record(nameof(ShowNearMiss));
    public void ShowJumpQuality(bool wasGood) => Record(nameof(ShowJumpQuality), wasGood);
    public void PopupOutOfTime() => Record(nameof(PopupOutOfTime));
    public void PopupObjectiveCompleteEOR() => Record(nameof(PopupObjectiveCompleteEOR));
    public void PopupAbility() => Record(nameof(PopupAbility));
    public void ShowCurrencyBar() => Record(nameof(ShowCurrencyBar));
    public void SetBossProgress(Car car, float progress) => Record(nameof(SetBossProgress), car, progress);
    public bool TutorialRuns => tutorialRuns;
    public void ShowPrompt(FTUETriggerType prompt) => Record(nameof(ShowPrompt), prompt);
    public void CloseDriftPrompt() => Record(nameof(CloseDriftPrompt));
    public void PopupMissed() => Record(nameof(PopupMissed));
    public void ShowPerfectDrift() => Record(nameof(ShowPerfectDrift));
    public float RevScore => revScore;
    public bool IsRevving => isRevving;
    public void RevMinigameCleanup() => Record(nameof(RevMinigameCleanup));
    public bool bossGaugeStarted, bossGaugeTaught = true, bossTapPerfect;
    public void ShowBossMiniGame() => Record(nameof(ShowBossMiniGame));
    public bool BossGaugeStarted => bossGaugeStarted;
    public bool BossGaugeTaught => bossGaugeTaught;
    public bool BossGaugeTap() { Record(nameof(BossGaugeTap)); return bossTapPerfect; }
    public void ShowBossMinigameFTUE(bool show) => Record(nameof(ShowBossMinigameFTUE), show);
}
