using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Race;

/// <summary>
/// Which car a boss level races against: the level's enemy car, unless that is the player's own
/// character (or the level names none), then the next car in garage order, wrapping round.
/// </summary>
/// <remarks>The race, the map and the race screen all ask here, so the face and name a player is
/// promised are the car they meet. The same character twice under "VS" reads as a mirror, not a rival.</remarks>
public static class BossCar
{
    /// <summary>The boss's place in a list of <paramref name="count"/> cars; -1 for an empty list.</summary>
    /// <param name="playerIndex">The player's place in the same list; -1 when the player's car is not in it.</param>
    public static int Index(int enemyCarID, int playerIndex, int count)
    {
        if (count <= 0) return -1;
        bool named = enemyCarID >= 0 && enemyCarID < count;
        if (named && enemyCarID != playerIndex) return enemyCarID;
        int start = named ? enemyCarID + 1 : 0;
        for (int k = 0; k < count; k++)
        {
            int i = (start + k) % count;
            if (i != playerIndex) return i;
        }
        // A list of the player's car alone: nobody else to race.
        return playerIndex;
    }

    /// <summary>The boss of <paramref name="level"/> for a player driving <paramref name="player"/> (null: not chosen yet).</summary>
    public static CarName Of(LevelInfo level, CarName? player) =>
        (CarName)Index(level.enemyCarID, player is { } p ? (int)p : -1, CarKeys.All.Count);

    /// <summary>The boss the menus promise: the car the player has chosen, else the one saved.</summary>
    public static CarName Of(LevelInfo level) => Of(level, ChosenCar());

    /// <summary>The car the next race starts with; null before any is chosen.</summary>
    public static CarName? ChosenCar()
    {
        if (Global.CurrentCarObject?.GetComponent<Car>() is { } car) return car.carIdentifier;
        string key = SettingsKeys.selectedCar.Get();
        var all = CarKeys.All;
        for (int i = 0; i < all.Count; i++) if (all[i] == key) return (CarName)i;
        return null;
    }
}
