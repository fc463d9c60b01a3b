namespace LugnutRally.Game.Localisation;

/// <summary>Whatever loads the voice lines of the current language (the audio manager). Called after every language change.</summary>
public interface IVoiceBankLoader
{
    void LoadVO();
}

/// <summary>
/// Where the audio manager plugs in its voice-bank reload: it sets <see cref="Loader"/> when it starts and
/// clears it when it goes. The language panel calls it after every change, stepping included.
/// </summary>
public static class VoiceBankHook
{
    public static IVoiceBankLoader? Loader { get; set; }

    public static void Reload() => Loader?.LoadVO();

    public static void Reset() => Loader = null;
}
