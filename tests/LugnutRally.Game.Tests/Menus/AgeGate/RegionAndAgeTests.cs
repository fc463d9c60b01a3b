/*
 * Checks two parts of the first-run questions: Region.Detect, which classifies a country code and
 * stores it, and the age slider with its continue button. Both write to the static SettingsKeys,
 * so the class belongs to the Serial collection, whose tests do not run in parallel with one
 * another.
 */
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Menus.AgeCheck;
using LugnutRally.Game.Progress;
using LugnutRally.Game.Tests.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.Menus.AgeCheck;

[Collection("Serial")]
public sealed class RegionAndAgeTests : ProgressTestBase
{
    [Theory]
    [InlineData("ca", "ca", "US", Region.ERegion.CA)]
    [InlineData("us", "us", "US", Region.ERegion.US)]
    [InlineData("JP", "JP", "JP", Region.ERegion.JP)]
    [InlineData("PE", "PE", "PE", Region.ERegion.PE)]
    [InlineData("SE", "SE", "SE", Region.ERegion.Unknown)]
    [InlineData("", "", "", Region.ERegion.Unknown)]
    public void The_country_is_stored_and_classified(string code, string region, string reg, Region.ERegion expected)
    {
        // Detect returns the enum and also writes two settings. region keeps the code as given,
        // while reg can differ: "ca" and "us" both store "US". An unlisted code such as "SE" is
        // still stored, though it is classified as Unknown.
        Assert.Equal(expected, Region.Detect(code));

        Assert.Equal((region, reg), (SettingsKeys.region.Get(), SettingsKeys.reg.Get()));
    }

    [Fact]
    public void Moving_the_slider_stores_the_age_and_opens_the_continue_button()
    {
        var host = new HeadlessHost();
        // Assigned inside the scene callback, so these are null until the scene has been built.
        Slider? slider = null;
        Button? button = null;
        host.RegisterScene("Age", _ =>
        {
            var go = new GameObject("Gate");
            slider = go.AddComponent<Slider>();
            slider.maxValue = 99f;
            var display = go.AddComponent<AgeDisplay>();
            display.slider = slider;
            display.text = go.AddComponent<Text>();
            var b = new GameObject("Continue", go.transform);
            button = b.AddComponent<Button>();
            b.AddComponent<AgeButton>().ageSlider = slider;
        });
        host.LoadScene("Age");
        host.Step();
        Assert.False(button!.interactable);

        // 7.9 must be stored as 7: the age is cut down, not rounded to 8. The step that follows
        // lets the components react to the new value.
        slider!.value = 7.9f;
        host.Step();

        Assert.Equal(7, SettingsKeys.userAge.Get());
        Assert.True(button.interactable);
    }
}
