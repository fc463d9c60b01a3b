namespace LugnutRally.Game.Race;

/// <summary>
/// The race tutorial as the player's car sees it: it may hold back a gesture until its prompt asks
/// for it, and it hears the moments that open prompts. Absent outside the tutorial's races.
/// </summary>
public interface ITutorialGate
{
    /// <summary>Whether the gesture may act; answering a prompt closes it.</summary>
    bool Admit(Car car, GestureTypes gesture);
    void OnTakeOff(Car car);
    void OnLanded(Car car);
    void OnDriftZoneEntered(Car car, float previousEntry);
    /// <summary>Whether the player's lane changes are still held back (the first race, before its lane lesson).</summary>
    bool HoldsLanes { get; }
}

public static class TutorialGate
{
    public static ITutorialGate? Current { get; set; }

    public static void ResetForTests() => Current = null;
}
