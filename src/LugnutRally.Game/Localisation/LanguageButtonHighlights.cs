/*
 * Keeps the language highlights in step with the current language: Start sets them once, and
 * LocNotifier calls UpdateLanguageButtonHighlights through instance after each language it sets.
 */
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Localisation;

/// <summary>One highlight per language, in <see cref="Languages"/> order; only the current language's shows.</summary>
public sealed class LanguageButtonHighlights : Behaviour
{
    public List<GameObject?> selectedHighlights = [];

    private static LanguageButtonHighlights? live;

    public static LanguageButtonHighlights? instance => live != null && IsAlive(live) ? live : null;

    public static void ResetForTests() => live = null;

    protected override void Awake() => live = this;

    protected override void OnDestroy()
    {
        // A newer instance may already hold live, and the end of this one must not clear it.
        if (ReferenceEquals(live, this)) live = null;
    }

    protected override void Start() => UpdateLanguageButtonHighlights();

    public void UpdateLanguageButtonHighlights()
    {
        // With no live LocManager slot 0, English, is lit.
        int current = (int)(LocManager.Instance?.CurrentLanguage ?? Languages.English);
        for (int i = 0; i < selectedHighlights.Count; i++) selectedHighlights[i]?.SetActive(i == current);
    }
}
