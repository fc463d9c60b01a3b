using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Localisation;

/// <summary>Shows the picture at <see cref="defaultPath"/> + the language's name, or the picture it started with when there is none.</summary>
public sealed class LocalisedImageSwitch : Behaviour
{
    public Image? imageToSwitch;
    public string? defaultTexture;
    public bool loadedImage;
    public string defaultPath = "";

    protected override void Start()
    {
        imageToSwitch ??= GetComponent<Image>();
        defaultTexture = imageToSwitch?.sprite;
        UpdateImage();
    }

    public void UpdateImage()
    {
        if (imageToSwitch == null) return;
        loadedImage = false;
        LocManager? manager = LocManager.Instance;
        string path = LocalisedPictures.PathFor(defaultPath, manager?.CurrentLanguage ?? Languages.English);
        if (manager != null && LocalisedPictures.Exists(path))
        {
            imageToSwitch.sprite = path;
            loadedImage = true;
        }
        else imageToSwitch.sprite = defaultTexture;
    }
}

/// <summary>A picture meant for one language.</summary>
public sealed record LocalisedImage(Languages language, string localisedImage);
