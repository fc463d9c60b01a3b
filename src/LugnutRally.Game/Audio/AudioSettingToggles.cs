using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Audio;

/// <summary>A mute button's label: the muted or unmuted text row, as the matching setting stands.</summary>
public sealed class AudioSettingToggles : Behaviour
{
    /// <summary>The text of a row of the localisation table; the language manager plugs in here.</summary>
    public static Func<int, string> TextRow = static row => row.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
        if (text != null) text.text = TextRow(muted ? mutedTextID : unmutedTextID);
    }
}
