using System.Globalization;
using LugnutRally.Engine.Input;

namespace LugnutRally.Game.Ui;

/// <summary>How a key reads on screen, the same on the controls page and on a prompt's key cap.</summary>
public static class KeyNames
{
    /// <summary>Arrows as arrows, number keys as their digit, any other key by its name; empty for no key.</summary>
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "",
        KeyCode.LeftArrow => "←", KeyCode.RightArrow => "→", KeyCode.UpArrow => "↑", KeyCode.DownArrow => "↓",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
