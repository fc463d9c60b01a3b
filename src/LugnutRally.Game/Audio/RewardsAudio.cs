/*
 * Posts one fixed effect for each of the box's animation events through the audio manager, and
 * stays silent while there is none.
 */
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Audio;

/// <summary>The mystery box's animation-event sounds.</summary>
public sealed class RewardsAudio : Behaviour
{
    public void GachaIntroAudio() => AudioManager.Instance?.PlaySfx("SFX/UI/Rewards/BoxFalls");
    public void GachaIdleAudio() => AudioManager.Instance?.PlaySfx("SFX/UI/Rewards/BoxIdle");
    public void GachaBoxShakesAudio() => AudioManager.Instance?.PlaySfx("SFX/UI/Rewards/BoxShakesOpen");
}
