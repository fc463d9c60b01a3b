namespace LugnutRally.Game.Progress;

/// <summary>
/// What the inventory asks of screens that are not in the game yet. Each does nothing (or says
/// "not there") until its owner plugs in the real call.
/// </summary>
public static class ProgressSeams
{
    /// <summary>Whether the garage (<c>Garage.instance</c>) is in the loaded scene.</summary>
    public static Func<bool> garageExists = static () => false;

    /// <summary>The currency bar's <c>CurrencyBar.instance.UpdateDisplay()</c> when the bar exists.</summary>
    public static Action currencyBarUpdateDisplay = static () => { };

    public static void ResetForTests()
    {
        garageExists = static () => false;
        currencyBarUpdateDisplay = static () => { };
    }
}
