/*
 * Pins how SettingsScreen.SplitLanguageName cuts a closing bracketed region off a language name:
 * with no name before the bracket, or no closing bracket, the whole text stays the name and the
 * region is empty.
 */
using LugnutRally.Game.Authoring;
using Xunit;

namespace LugnutRally.Game.Tests.Menus;

public sealed class LanguageNameTests
{
    [Theory]
    [InlineData("Português (Brasil)", "Português", "(Brasil)")]
    [InlineData("English", "English", "")]
    [InlineData("简体中文", "简体中文", "")]
    [InlineData("(Brasil)", "(Brasil)", "")]
    [InlineData("Name (open", "Name (open", "")]
    public void A_language_name_splits_into_the_name_and_its_region_line(string text, string name, string region) =>
        Assert.Equal((name, region), SettingsScreen.SplitLanguageName(text));
}
