using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;

namespace LugnutRally.Game.Localisation;

/// <summary>Fills its picture elements from the logo manager whenever it is shown; without a manager the elements hide.</summary>
public sealed class LocLogoImages : Behaviour
{
    public sealed class ImageInfo
    {
        public Image? imageToSwitch;
        public int imageIndex;
    }

    public List<ImageInfo> images = [];

    protected override void OnEnable()
    {
        LocLogoManager? manager = LocLogoManager.instance;
        foreach (ImageInfo info in images)
        {
            if (info.imageToSwitch == null) continue;
            if (manager != null)
            {
                info.imageToSwitch.sprite = manager.GetImage(info.imageIndex);
                info.imageToSwitch.gameObject.SetActive(true);
            }
            else info.imageToSwitch.gameObject.SetActive(false);
        }
    }
}
