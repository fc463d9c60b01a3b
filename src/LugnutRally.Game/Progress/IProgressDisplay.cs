namespace LugnutRally.Game.Progress;

/// <summary>What the inventory asks of the screens that show it: the garage, and the currency bar.</summary>
public interface IProgressDisplay
{
    /// <summary>Whether the garage is in the loaded scene.</summary>
    bool GarageExists { get; }
    /// <summary>The currency bar redraws its counters.</summary>
    void UpdateDisplay();
}

/// <summary>No garage, no currency bar.</summary>
public class NullProgressDisplay : IProgressDisplay
{
    public virtual bool GarageExists => false;
    public virtual void UpdateDisplay() { }
}

/// <summary>Counts redraws (with the balance each one saw); the garage's presence is the test's to set.</summary>
public sealed class RecordingProgressDisplay : IProgressDisplay
{
    public bool garageExists;
    public List<(int lugnuts, int bolts)> Redraws { get; } = new();
    public bool GarageExists => garageExists;
    public void UpdateDisplay() => Redraws.Add((Inventory.LugnutCount(), Inventory.LightningBoltCount()));
}
