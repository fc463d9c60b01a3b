using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// Only for the smoke run: LUGNUT_SMOKE_CLICK=Name[,Name…] clicks the first button on screen of
/// each name in turn, one every 1.5 s, as a player's tap would.
/// </summary>
public sealed class SmokeClick : Behaviour
{
    public const string Variable = "LUGNUT_SMOKE_CLICK";
    public const float Every = 1.5f;
    public string[] names = [];
    private int next;
    private float since;

    public static void AddIfAsked(GameObject host)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("LUGNUT_SMOKE_SCREENSHOT"))) return;
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } list) return;
        host.AddComponent<SmokeClick>().names = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    protected override void Update()
    {
        if (next >= names.Length) return;
        since += Time.unscaledDeltaTime;
        if (since < Every) return;
        since = 0f;
        string name = names[next++];
        var button = FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && b.isActiveAndEnabled && b.IsInteractable());
        if (button == null) { Log.Warning($"Smoke click: no button '{name}' on screen"); return; }
        Log.Info($"Smoke click: {name}");
        button.onClick.Invoke();
    }
}
