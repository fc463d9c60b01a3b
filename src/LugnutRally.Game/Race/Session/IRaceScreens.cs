namespace LugnutRally.Game.Race;

/// <summary>The screens that take over when a race ends: end of race, revive and fail.</summary>
public interface IRaceScreens
{
    /// <summary>The player's finish; only <paramref name="show"/> and <paramref name="ranOutOfTime"/> change what happens.</summary>
    void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete);
    /// <summary>The revive offer after a crash or a time-out.</summary>
    void ShowRevivePanel(bool show);
    /// <summary>A declined revive or a lost boss race.</summary>
    void ShowFailedGamePanel(bool show);
    /// <summary>What ended the race, in words ("Hit an obstacle!").</summary>
    void SetFailReason(string reason);
}

/// <summary>No screens: a race that ends stays as it ended.</summary>
public class NullRaceScreens : IRaceScreens
{
    public virtual void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete) { }
    public virtual void ShowRevivePanel(bool show) { }
    public virtual void ShowFailedGamePanel(bool show) { }
    public virtual void SetFailReason(string reason) { }
}

/// <summary>Writes down every call, and passes it on to the screens it wraps (when given).</summary>
public sealed class RecordingRaceScreens(IRaceScreens? inner = null) : CallRecorder, IRaceScreens
{
    public void ShowEOR(bool show, int placing, float time, float delay, bool ranOutOfTime, bool objectiveComplete)
    {
        Record(nameof(ShowEOR), show, placing, time, delay, ranOutOfTime, objectiveComplete);
        inner?.ShowEOR(show, placing, time, delay, ranOutOfTime, objectiveComplete);
    }

    public void ShowRevivePanel(bool show)
    {
        Record(nameof(ShowRevivePanel), show);
        inner?.ShowRevivePanel(show);
    }

    public void ShowFailedGamePanel(bool show)
    {
        Record(nameof(ShowFailedGamePanel), show);
        inner?.ShowFailedGamePanel(show);
    }

    public void SetFailReason(string reason)
    {
        Record(nameof(SetFailReason), reason);
        inner?.SetFailReason(reason);
    }
}
