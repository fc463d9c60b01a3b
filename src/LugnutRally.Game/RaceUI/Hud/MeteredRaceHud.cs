/*
 * Forwards each IRaceHud call and property read to the wrapped screen and charges the bytes it
 * allocates to a ScreenCostMeter. Members share one pattern: Start reads the allocation counter
 * into a local, inner does the work, and Stop adds the growth to the meter. Arguments and results
 * pass through unchanged, so the race sees the same behaviour with or without the wrapper. A new
 * IRaceHud member needs the same bracket, or its cost goes uncounted.
 */
using LugnutRally.Game.Race;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The race screen as the race calls it, with the bytes of each call added to a meter: what the
/// race asks of the screen (a flight, a popup, a new count) is the screen's cost too, though it
/// runs inside the car's frame.
/// </summary>
public sealed class MeteredRaceHud(IRaceHud inner, ScreenCostMeter meter) : IRaceHud
{
    /// <summary>
    /// The wrapped screen itself; calls made through this reference bypass the meter.
    /// </summary>
    public IRaceHud Inner => inner;

    /// <summary>
    /// The runtime's running total for the calling thread. It counts allocations, not live memory,
    /// so a collection during the call can't make the difference negative. Work that inner hands to
    /// another thread is not counted.
    /// </summary>
    private static long Start() => GC.GetAllocatedBytesForCurrentThread();
    /// <summary>
    /// Adds the growth since before: 10,000 at Start and 10,240 now adds 240, and a call that
    /// allocates nothing adds 0. Must run on the thread that ran Start, as the counter is per
    /// thread.
    /// </summary>
    private void Stop(long before) => meter.AddPortBytes(GC.GetAllocatedBytesForCurrentThread() - before);

    /// <summary>
    /// The local keeps the starting count per call, so no field is shared between calls. If inner
    /// throws, Stop is skipped and the meter gets nothing for that call.
    /// </summary>
    public void SetOwner(Car car) { long b = Start(); inner.SetOwner(car); Stop(b); }
    public void ShowCountdownTimer(int index) { long b = Start(); inner.ShowCountdownTimer(index); Stop(b); }
    public void ShowHUD(bool show) { long b = Start(); inner.ShowHUD(show); Stop(b); }
    public void ShowMinigame(bool show) { long b = Start(); inner.ShowMinigame(show); Stop(b); }
    public void ShowBoostButton(bool show) { long b = Start(); inner.ShowBoostButton(show); Stop(b); }
    public void ShowTimerText(bool show) { long b = Start(); inner.ShowTimerText(show); Stop(b); }
    public void SetTimer(float seconds, bool showRed) { long b = Start(); inner.SetTimer(seconds, showRed); Stop(b); }
    public void FlashTimerText() { long b = Start(); inner.FlashTimerText(); Stop(b); }
    public void UpdateObjective(int score) { long b = Start(); inner.UpdateObjective(score); Stop(b); }
    public void UpdateBoostBar(float fill) { long b = Start(); inner.UpdateBoostBar(fill); Stop(b); }
    public void CollectGoldLugnut(int count) { long b = Start(); inner.CollectGoldLugnut(count); Stop(b); }
    public void CollectSilverLugnut() { long b = Start(); inner.CollectSilverLugnut(); Stop(b); }
    public void CollectBoost() { long b = Start(); inner.CollectBoost(); Stop(b); }
    public void ShowNearMiss() { long b = Start(); inner.ShowNearMiss(); Stop(b); }
    public void PopupMissed() { long b = Start(); inner.PopupMissed(); Stop(b); }
    public void ShowPerfectDrift() { long b = Start(); inner.ShowPerfectDrift(); Stop(b); }
    public void ShowJumpQuality(bool wasGood) { long b = Start(); inner.ShowJumpQuality(wasGood); Stop(b); }
    public void PopupOutOfTime() { long b = Start(); inner.PopupOutOfTime(); Stop(b); }
    public void PopupObjectiveCompleteEOR() { long b = Start(); inner.PopupObjectiveCompleteEOR(); Stop(b); }
    public void PopupAbility() { long b = Start(); inner.PopupAbility(); Stop(b); }
    public void ShowCurrencyBar() { long b = Start(); inner.ShowCurrencyBar(); Stop(b); }
    public void SetBossProgress(Car car, float progress) { long b = Start(); inner.SetBossProgress(car, progress); Stop(b); }
    public void ShowPrompt(FTUETriggerType prompt) { long b = Start(); inner.ShowPrompt(prompt); Stop(b); }
    public void CloseDriftPrompt() { long b = Start(); inner.CloseDriftPrompt(); Stop(b); }
    public void RevMinigameCleanup() { long b = Start(); inner.RevMinigameCleanup(); Stop(b); }
    public void ShowBossMiniGame() { long b = Start(); inner.ShowBossMiniGame(); Stop(b); }
    /// <summary>
    /// The result waits in r so that Stop can run before the return, and inner is tapped just once.
    /// </summary>
    public bool BossGaugeTap() { long b = Start(); var r = inner.BossGaugeTap(); Stop(b); return r; }
    public void ShowBossMinigameFTUE(bool show) { long b = Start(); inner.ShowBossMinigameFTUE(show); Stop(b); }

    /// <summary>
    /// Reads are metered too, since a getter may allocate; polling this property therefore calls
    /// the meter on each read.
    /// </summary>
    public bool TutorialRuns { get { long b = Start(); var r = inner.TutorialRuns; Stop(b); return r; } }
    public float RevScore { get { long b = Start(); var r = inner.RevScore; Stop(b); return r; } }
    public bool IsRevving { get { long b = Start(); var r = inner.IsRevving; Stop(b); return r; } }
    public bool BossGaugeStarted { get { long b = Start(); var r = inner.BossGaugeStarted; Stop(b); return r; } }
    public bool BossGaugeTaught { get { long b = Start(); var r = inner.BossGaugeTaught; Stop(b); return r; } }
}
