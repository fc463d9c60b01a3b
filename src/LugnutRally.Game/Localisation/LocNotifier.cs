using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Scenes;

namespace LugnutRally.Game.Localisation;

/// <summary>The language panel's buttons: steps or picks the language, saves it, and refreshes every localised thing in the scene.</summary>
public sealed class LocNotifier : Behaviour
{
    private static LocNotifier? live;

    public static LocNotifier? instance => live != null && IsAlive(live) ? live : null;

    public static void ResetForTests() => live = null;

    protected override void Awake() => live = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
    }

    public void ChangeToNextLanguage() => ChangeLanguage(true);

    public void ChangeToPreviousLanguage() => ChangeLanguage(false);

    public void ChangeLanguage(bool increase)
    {
        LocManager? manager = LocManager.Instance;
        if (manager == null) return;
        int next = (int)manager.CurrentLanguage + (increase ? 1 : -1);
        if (next >= LanguageFacts.Count) next = (int)Languages.English;
        if (next < (int)Languages.English) next = LanguageFacts.Count - 1;
        // Stepping is a language change like any other: the highlights and the voice bank follow it too.
        ChangeLanguage(next);
    }

    public void ChangeLanguage(int a_language)
    {
        LocManager? manager = LocManager.Instance;
        if (manager == null || !LanguageFacts.IsDefined(a_language)) return;
        manager.SetLanguage((Languages)a_language);
        manager.SaveLanguageSelection();
        LanguageButtonHighlights.instance?.UpdateLanguageButtonHighlights();
        VoiceBankHook.Reload();
    }

    /// <summary>Every label, link and picture under the active scene's roots, inactive ones included.</summary>
    public void RefreshAllLocalizedText()
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            foreach (UILocTextLabel label in root.GetComponentsInChildren<UILocTextLabel>(includeInactive: true)) label.RefreshText();
            foreach (LocalisedURLOpener url in root.GetComponentsInChildren<LocalisedURLOpener>(includeInactive: true)) url.RefreshText();
            foreach (LocalisedImageSwitch image in root.GetComponentsInChildren<LocalisedImageSwitch>(includeInactive: true)) image.UpdateImage();
        }
    }
}
