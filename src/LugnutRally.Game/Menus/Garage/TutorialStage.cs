using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>The menu tutorial's stage ("playedTutorial"). It only ever moves forward.</summary>
public static class TutorialStage
{
    public static int Current => SettingsKeys.playedTutorial.Get();

    /// <summary>Moves to <paramref name="stage"/> when that is ahead; a player past it keeps their stage.</summary>
    public static bool Advance(int stage)
    {
        if (Current >= stage) return false;
        SettingsKeys.playedTutorial.Set(stage);
        SettingsStore.Save();
        return true;
    }
}
