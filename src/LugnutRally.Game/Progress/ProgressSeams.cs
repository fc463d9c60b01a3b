namespace LugnutRally.Game.Progress;

/// <summary>
/// What the inventory asks of the design tables, the garage and the currency bar. Each stands in
/// until its owner plugs in the real call.
/// </summary>
public static class ProgressSeams
{
    /// <summary>The level table's <c>LevelsCSV.numberOfLevels</c>.</summary>
    public static Func<int> numberOfLevels = DefaultNumberOfLevels;

    /// <summary>The deal table's <c>LevelsCSV.GetAwardedVehicle(dealName)</c>: a car key below star level 3, or "".</summary>
    public static Func<string, string> GetAwardedVehicle = DefaultGetAwardedVehicle;

    /// <summary>Whether the garage (<c>Garage.instance</c>) is in the loaded scene.</summary>
    public static Func<bool> garageExists = static () => false;

    /// <summary>The currency bar's <c>CurrencyBar.instance.UpdateDisplay()</c> when the bar exists.</summary>
    public static Action currencyBarUpdateDisplay = static () => { };

    public static void ResetForTests()
    {
        numberOfLevels = DefaultNumberOfLevels;
        GetAwardedVehicle = DefaultGetAwardedVehicle;
        garageExists = static () => false;
        currencyBarUpdateDisplay = static () => { };
    }

    private static int DefaultNumberOfLevels() => 0;

    private static string DefaultGetAwardedVehicle(string dealName) => "";
}
