using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;

namespace LugnutRally.Game.Localisation;

/// <summary>The scene's logos in the current language, loaded on first use and dropped when the language changes.</summary>
public sealed class LocLogoManager : Behaviour
{
    public List<string> imageFileNamePrefixes = [];
    public List<string>? sprites;

    private static LocLogoManager? live;

    public static LocLogoManager? instance => live != null && IsAlive(live) ? live : null;

    public static void ResetForTests() => live = null;

    protected override void Awake()
    {
        if (instance != null)
        {
            Log.Error("Singleton instance is not null");
            return;
        }
        live = this;
    }

    protected override void OnDestroy()
    {
        UnloadImages();
        GC.Collect();
        if (ReferenceEquals(live, this)) live = null;
    }

    /// <summary>Picture <paramref name="index"/> in the current language (or English where the language has none); null past the list.</summary>
    public string? GetImage(int index)
    {
        if (sprites == null) LoadImages();
        return index >= 0 && index < sprites!.Count ? sprites[index] : null;
    }

    private void LoadImages()
    {
        Languages language = LocManager.Instance?.CurrentLanguage ?? Languages.English;
        sprites = new List<string>(imageFileNamePrefixes.Count);
        foreach (string prefix in imageFileNamePrefixes)
        {
            string path = LocalisedPictures.PathFor(prefix, language);
            sprites.Add(LocalisedPictures.Exists(path) ? path : LocalisedPictures.PathFor(prefix, Languages.English));
        }
    }

    public void UnloadImages()
    {
        sprites = null;
        Resources.UnloadUnusedAssets();
    }
}
