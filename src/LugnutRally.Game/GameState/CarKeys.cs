namespace LugnutRally.Game.GameState;

/// <summary>
/// The car key: the car template's name, its unlock key and the prefix of its saved keys,
/// the vehicle table's car name and the mystery-box blueprint owner. One place makes it, so
/// the garage, the race and the saved progress always agree on a car.
/// </summary>
public static class CarKeys
{
    public const string Prefix = "Character_";

    /// <summary>"Character_" + the character's name; Falcon's full name is Harlan Falcon.</summary>
    public static string Of(CarName car) => car == CarName.Falcon ? Prefix + "HarlanFalcon" : Prefix + car;

    /// <summary>The ten car keys in garage order (the order of <see cref="CarName"/>).</summary>
    public static IReadOnlyList<string> All { get; } = Enum.GetValues<CarName>().Select(Of).ToArray();
}
