using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Only for the smoke run: LUGNUT_SMOKE_CLICK=Name[,Name…] clicks the first button on screen of
/// each name in turn, one every 1.5 s, as a player's tap would, and photographs the screen a
/// moment after each click (beside the run's screenshot, "-after-N-Name.png"), while counters still count.
/// </summary>
public sealed class SmokeClick : Behaviour
{
    public const string Variable = "LUGNUT_SMOKE_CLICK";
    public const float Every = 1.5f;
    public string[] names = [];
    private int next;
    private float since;
    private float shotAt = -1f;
    private string? shotPath;

    /// <summary>Whether this is a smoke run (a screenshot asked for); the clicker is added when it names buttons.</summary>
    public static bool AddIfAsked(GameObject host)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_SCREENSHOT"))) return false;
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } list)
            host.AddComponent<SmokeClick>().names = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return true;
    }

    protected override void Update()
    {
        if (shotPath != null && Time.unscaledTime >= shotAt)
        {
            SmokeShots.Ask(shotPath);
            shotPath = null;
        }
        if (next >= names.Length) return;
        since += Time.unscaledDeltaTime;
        if (since < Every) return;
        since = 0f;
        string name = names[next++];
        var button = FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && b.isActiveAndEnabled && b.IsInteractable());
        if (button == null) { Log.Warning($"Smoke click: no button '{name}' on screen"); return; }
        Log.Info($"Smoke click: {name}");
        button.onClick.Invoke();
        if (Environment.GetEnvironmentVariable("LUGNUT_SMOKE_SCREENSHOT") is { Length: > 0 } screenshot)
        {
            shotPath = Path.Combine(Path.GetDirectoryName(screenshot) ?? "", $"{Path.GetFileNameWithoutExtension(screenshot)}-after-{next}-{name}.png");
            shotAt = Time.unscaledTime + 0.3f;
        }
    }
}
