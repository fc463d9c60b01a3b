using LugnutRally.Engine.Input;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.RaceUI.Tutorial;
using LugnutRally.Game.Ui;
using Xunit;

namespace LugnutRally.Game.Tests.Ui;

/// <summary>A key reads the same on the controls page and on a prompt's cap (the cap in capitals).</summary>
public class KeyNamesTests
{
    [Theory]
    [InlineData(KeyCode.Alpha1, "1", "1")]
    [InlineData(KeyCode.J, "J", "J")]
    [InlineData(KeyCode.Space, "Space", "SPACE")]
    [InlineData(KeyCode.LeftArrow, "←", "←")]
    [InlineData(KeyCode.None, "—", "")]
    public void The_controls_page_and_the_prompt_cap_name_a_key_alike(KeyCode key, string page, string cap)
    {
        Assert.Equal(page, SettingsScreen.KeyName(key));
        // Boost is never drawn as a key picture, so its cap always carries the name.
        Assert.Equal(cap, PromptKey.Label(PromptGesture.Boost, key));
    }
}
