using LugnutRally.Engine.Objects;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Race;

/// <summary>
/// The shape cue of an obstacle otherwise told apart by its red: shown while the colour-safe option is on,
/// checked each time the obstacle is laid (a parked one may come back after the option changed).
/// </summary>
public sealed class HazardMark : Behaviour, IReusableItem
{
    public GameObject? mark;

    protected override void OnEnable() => Apply();

    // The settings screen writes this switch; the race only reads the saved value.
    public void Apply() => mark?.SetActive(SettingsKeys.colourSafeCues.Get() == 1);

    bool IReusableItem.ResetForReuse(Component template)
    {
        Apply();
        return true;
    }
}
