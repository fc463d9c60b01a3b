using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Audio;

/// <summary>
/// The sound-bank templates the audio manager loads by path: one voice bank per voice language, one bank
/// per car and one per world. Each is an object with a <see cref="SoundBank"/> naming its event data.
/// </summary>
public static class AudioBanks
{
    public const string VoiceFolder = "Localisation/VO/";
    public const string PrefabFolder = "Sound/Audio_Prefabs/";
    public const string DataFolder = "Sound/Banks/";

    /// <summary>Voice bank per language index (English 0 … Spanish 10); both Chinese scripts share one.</summary>
    public static readonly string[] VoiceBankByLanguage =
    [
        "VO_English/Audio_Dialog_English",
        "VO_BrazilianPortuguese/Audio_Dialog_BP",
        "VO_Chinese/Audio_Dialog_Chinese",
        "VO_Chinese/Audio_Dialog_Chinese",
        "VO_French/Audio_Dialog_French",
        "VO_German/Audio_Dialog_German",
        "VO_Italian/Audio_Dialog_Italian",
        "VO_Japanese/Audio_Dialog_Japanese",
        "VO_Korean/Audio_Dialog_Korean",
        "VO_Russian/Audio_Dialog_Russian",
        "VO_Spanish/Audio_Dialog_Spanish",
    ];

    /// <summary>The world banks the level banks redirect to, and the laid-out test circuit's own.</summary>
    public static readonly string[] WorldBanks = ["Audio_VarnbyFlats", "Audio_KestrelGulch", "Audio_CinderStrand", "Audio_" + Authoring.GameScene.Name];

    /// <summary>The voice bank's template path for a language index; English for an unknown one.</summary>
    public static string VoiceBankPath(int language) =>
        VoiceFolder + VoiceBankByLanguage[language >= 0 && language < VoiceBankByLanguage.Length ? language : 0];

    /// <summary>The event data of a bank template: "Sound/Banks/" + its file name.</summary>
    public static string DataPathFor(string templatePath) => DataFolder + templatePath[(templatePath.LastIndexOf('/') + 1)..];

    /// <summary>Registers every bank template at its path (the car banks for the given car keys).</summary>
    public static void Register(IEnumerable<string> carKeys)
    {
        foreach (string bank in VoiceBankByLanguage.Distinct()) RegisterOne(VoiceFolder + bank);
        foreach (string world in WorldBanks) RegisterOne(PrefabFolder + world);
        foreach (string car in carKeys) RegisterOne(PrefabFolder + "Audio_" + car);
    }

    private static void RegisterOne(string path)
    {
        if (Resources.Exists(path) && Resources.Load(path) is GameObject) return;
        var template = GameObject.CreateTemplate(path[(path.LastIndexOf('/') + 1)..]);
        template.AddComponent<SoundBank>().dataPath = DataPathFor(path);
        Resources.Register(path, template);
    }
}
