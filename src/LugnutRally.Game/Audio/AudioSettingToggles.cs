using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;

namespace LugnutRally.Game.Audio;

/// <summary>A mute button's label: the muted or unmuted text row, as the matching setting stands.</summary>
public sealed class AudioSettingToggles : Behaviour
{
    public bool isSFXButton = true;
    public Text? text;
    public Button? button;
    public int unmutedTextID;
    public int mutedTextID;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        button ??= GetComponent<Button>();
        var manager = AudioManager.Instance;
        bool muted = manager != null && (isSFXButton ? manager.sfxDXCount == 1 : manager.muteMusicCount == 1);
        if (text != null) text.text = LocManager.Text(muted ? mutedTextID : unmutedTextID);
    }
}
