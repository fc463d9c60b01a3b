using LugnutRally.Engine.Audio;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Audio;

/// <summary>
/// A sound bank object: while it lives, the events of its data file (a language's voice lines, a car's
/// or a level's sounds) are known to the audio middleware; when it goes, they go and their sounds stop.
/// </summary>
public sealed class SoundBank : Behaviour
{
    /// <summary>The bank's event data, a built-in text asset path without extension ("Sound/Banks/Audio_KestrelGulch").</summary>
    public string dataPath = "";
    private string? registeredAs;

    public bool IsRegistered => registeredAs != null;

    protected override void Awake() => Register();

    /// <summary>Registers the bank's events now (the manager calls this as soon as it creates the bank). Idempotent.</summary>
    public bool Register()
    {
        if (registeredAs != null) return true;
        var text = Resources.LoadText(dataPath);
        if (text == null)
        {
            Log.Error("Sound bank data '" + dataPath + "' not found");
            return false;
        }
        var table = AudioEventTable.FromJson(text.Text, dataPath);
        // A bank object copied twice registers once per copy, so each copy's going takes only its own events.
        registeredAs = dataPath + "#" + GetHashCode();
        AudioEvents.LoadBank(registeredAs, table);
        return true;
    }

    protected override void OnDestroy()
    {
        if (registeredAs != null) AudioEvents.UnloadBank(registeredAs);
        registeredAs = null;
    }
}
