/*
 * Turns the car models' animation events into sound posts: a handler gives its moment's suffix to
 * Play, which builds the name from the current car's object name and posts it if an audio manager
 * exists.
 */
using LugnutRally.Engine.Objects;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Audio;

/// <summary>Sounds the car models' animation events play: "SFX/Anims/" + the current car + the moment.</summary>
public sealed class CarAnimAudio : Behaviour
{
    /// <summary>
    /// The content check lists each car bank's required names from these, so a suffix played below
    /// must stand here too.
    /// </summary>
    public static readonly string[] Suffixes =
        ["/StartingLine", "/WinSpin", "/Land", "/BossBattleStart", "/BossBattleStart/Boss", "/BossBattleStart/Player", "/LoseSpin", "/Garage"];

    public static string EventFor(string carKey, string suffix) => "SFX/Anims/" + carKey + suffix;

    private static void Play(string suffix) =>
        AudioManager.Instance?.PlaySfx(EventFor(Global.CurrentCarObject?.name ?? "", suffix));

    public void RollUpAudio() => Play("/StartingLine");
    public void WinSpinAudio() => Play("/WinSpin");
    public void LandAudio() => Play("/Land");
    public void BossBattleStart() => Play("/BossBattleStart");
    public void BossBattleStartBoss() => Play("/BossBattleStart/Boss");
    public void BossBattleStartPlayer() => Play("/BossBattleStart/Player");
    public void LoseAudio() => Play("/LoseSpin");

    public void GarageSFX()
    {
        // With no current car the key would be empty and the name "SFX/Anims//Garage", so nothing
        // is posted.
        if (Global.CurrentCarObject != null) Play("/Garage");
    }
}
