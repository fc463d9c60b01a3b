/*
 * Checks that a car's key is the same string in CarKeys, as the name of its template and in
 * SettingsKeys, because a key that differed in one place would look up the wrong template or saved
 * value.
 */
using LugnutRally.Game.Authoring;
using LugnutRally.Game.GameState;
using LugnutRally.Game.Progress;
using Xunit;

namespace LugnutRally.Game.Tests.GameState;

[Collection("Serial")]
public class CarKeysTests
{
    [Theory]
    [InlineData(CarName.Comet, "Character_Comet")]
    [InlineData(CarName.Falcon, "Character_HarlanFalcon")]
    [InlineData(CarName.Odette, "Character_Odette")]
    public void Car_key_names_the_template_and_the_saved_keys(CarName car, string key)
    {
        Assert.Equal(key, CarKeys.Of(car));
        Assert.Equal(key, CarTemplates.Get(car).name);
        Assert.Equal(key, SettingsKeys.CarKey(car));
    }
}
