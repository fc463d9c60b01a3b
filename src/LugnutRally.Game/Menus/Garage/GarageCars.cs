using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>
/// The garage's ten cars and which one is shown and chosen. The chosen car is saved, so the next
/// race (and the next run) drives it; the race reads it from <see cref="Global.CurrentCarObject"/>.
/// </summary>
public sealed class GarageCars
{
    /// <summary>The two cars built into the game; every other car waits for the content bundles.</summary>
    public static readonly string[] BuiltIn = [CarKeys.Of(CarName.Comet), CarKeys.Of(CarName.Gusto)];

    private readonly Func<int, GameObject?> template;
    public int currentCarIndex;
    public int lastUnlockedCarSelected = -1;
    /// <summary>Whether the content bundles are in; by default asks the content service.</summary>
    public Func<bool> bundlesReady = static () => AssetBundleLoader.Current is { } s && (s.bundlesDownloaded || s.forceNoOTA);

    public GarageCars(Func<int, GameObject?> template) => this.template = template;

    public int Count => CarKeys.All.Count;
    public string Key(int index) => CarKeys.All[index];
    public string CurrentKey => Key(currentCarIndex);

    public static bool CarIsFromBinary(string key) => Array.IndexOf(BuiltIn, key) >= 0;
    public bool IsCarDownloaded(int index) => CarIsFromBinary(Key(index)) || bundlesReady();
    public bool IsLocked(int index) => Inventory.IsCharacterLocked(Key(index));
    /// <summary>Can be raced now: unlocked and its model is here.</summary>
    public bool IsRaceable(int index) => !IsLocked(index) && IsCarDownloaded(index);

    public void NextCar() => currentCarIndex = Wrap(currentCarIndex + 1);
    public void PrevCar() => currentCarIndex = Wrap(currentCarIndex - 1);

    public void NextUnlockedCar() => StepRaceable(+1);
    public void PrevUnlockedCar() => StepRaceable(-1);

    private void StepRaceable(int dir)
    {
        int i = currentCarIndex;
        for (int n = 0; n < Count; n++)
        {
            i = Wrap(i + dir);
            if (IsRaceable(i)) { currentCarIndex = i; return; }
        }
    }

    public bool SetCar(int index)
    {
        if (index < 0 || index >= Count || (!CarIsFromBinary(Key(index)) && !bundlesReady()))
        {
            Log.Warning("Attempting to set garage to use an invalid car!");
            return false;
        }
        currentCarIndex = index;
        return true;
    }

    private int Wrap(int i) => ((i % Count) + Count) % Count;

    /// <summary>Makes the shown car the one to race with, when it can be raced; saved at once.</summary>
    public bool ChooseCurrent()
    {
        if (!IsRaceable(currentCarIndex)) return false;
        lastUnlockedCarSelected = currentCarIndex;
        Global.CurrentCarObject = template(currentCarIndex);
        SettingsKeys.selectedCar.Set(CurrentKey);
        SettingsStore.Save();
        return true;
    }

    /// <summary>Starts on the saved choice (the first car when it is missing, locked or not here).</summary>
    public void LoadChoice()
    {
        int saved = IndexOf(Global.CurrentCarObject?.name ?? SettingsKeys.selectedCar.Get());
        currentCarIndex = saved >= 0 && IsRaceable(saved) ? saved : 0;
        lastUnlockedCarSelected = currentCarIndex;
        Global.CurrentCarObject = template(currentCarIndex);
    }

    public int IndexOf(string key)
    {
        for (int i = 0; i < Count; i++) if (Key(i) == key) return i;
        return -1;
    }

    public int UnlockedCount()
    {
        int n = 0;
        for (int i = 0; i < Count; i++) if (!IsLocked(i)) n++;
        return n;
    }
}
