/*
 * Builds a portrait canvas of text-table rows to show how texts fit their boxes: a language name,
 * a column of buttons and an ability panel. Label makes each text object and gives it a row number
 * rather than a string. Build creates the localisation manager first and applies the chosen
 * language last, once all the labels exist. The language is a static field read at that point, so
 * changing it afterwards does not alter a scene already built.
 */
using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Localisation;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// A check scene for the text table: buttons of fixed width with some of the longest texts, squeezed to fit,
/// in one language. The smoke run photographs it in several languages.
/// </summary>
public static class WordsCheckScene
{
    public const string Name = "WordsCheck";

    /// <summary>The language shown; set before the scene loads.</summary>
    public static Languages language = Languages.English;

    /// <summary>
    /// The field is static and outlives the scene, so a language chosen by one test would otherwise
    /// carry over into the next.
    /// </summary>
    public static void ResetForTests() => language = Languages.English;

    /// <summary>
    /// Listed from top to bottom. The tenth button spans 686 to 738 below the top edge, and the
    /// panel begins at 770 on the 960-high reference canvas. An eleventh would span 750 to 802 and
    /// overlap it.
    /// </summary>
    private static readonly int[] ButtonRows =
    [
        TextRows.CommonTapToPlay, TextRows.UpgradeAcceleration, TextRows.EorClaimRewards, TextRows.ObjDodgeObstacles,
        TextRows.SetReset, TextRows.ContinueEarnLugnuts, TextRows.FtueSwipeLeft, TextRows.HudOutOfTime,
        TextRows.MapWorldKestrel, TextRows.CarNameFalcon,
    ];

    private static readonly Vector4 Panel = new(0.09f, 0.12f, 0.2f, 0.92f);
    private static readonly Vector4 Button = new(0.95f, 0.55f, 0.12f, 1f);

    public static void Build(Scene scene)
    {
        RenderSettings.Current.skyColor = new Vector4(0.16f, 0.22f, 0.36f, 1f);
        LocManager manager = LocManager.CreateInScene();
        new GameObject("LocNotifier").AddComponent<LocNotifier>();

        var root = new GameObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        canvas.matchWidthOrHeight = 0.5f;
        root.AddComponent<UIRect>();

        Label(root.transform, TextRows.LanguageName, new Vector2(0, -40), new Vector2(480, 56), 40, new Vector4(1f, 0.84f, 0.25f, 1f), scale: false);
        for (int i = 0; i < ButtonRows.Length; i++)
        {
            // Anchor and pivot are both top centre, so y gives the button's upper edge. A step of
            // 64 with a height of 52 leaves a gap of 12.
            var button = UIRect.Create("Button " + ButtonRows[i], root.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1),
                new Vector2(0, -110 - i * 64), new Vector2(460, 52), new Vector2(0.5f, 1));
            button.gameObject.AddComponent<Image>().color = Button;
            // The text box is 430 wide inside a button of 460, which keeps 15 clear on each side.
            Label(button.transform, ButtonRows[i], Vector2.Zero, new Vector2(430, 52), 24, Vector4.One, scale: true, stretch: true);
        }
        var box = UIRect.Create("Ability", root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(480, 150), new Vector2(0.5f, 0));
        box.gameObject.AddComponent<Image>().color = Panel;
        Label(box.transform, TextRows.AbilityHeaderBulwark, new Vector2(0, -10), new Vector2(440, 40), 28, new Vector4(1f, 0.84f, 0.25f, 1f), scale: false);
        // Wraps at a fixed font size where the button texts may shrink. It fills 56 to 140 below
        // the panel's top, leaving 10 of the 150 free.
        Label(box.transform, TextRows.AbilityTextBulwark, new Vector2(0, -56), new Vector2(440, 84), 22, Vector4.One, scale: false, wrap: true);

        manager.SetLanguage(language);
    }

    private static void Label(Transform parent, int row, Vector2 position, Vector2 size, float fontSize, Vector4 colour, bool scale, bool wrap = false, bool stretch = false)
    {
        // Despite its name, stretch keeps the given size: it centres the text in its parent and
        // ignores the position argument. Otherwise the position is measured from the parent's top
        // centre.
        UIRect rect = stretch
            ? UIRect.Create("Text " + row, parent, new Vector2(0.5f), Vector2.Zero, size)
            : UIRect.Create("Text " + row, parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, size, new Vector2(0.5f, 1));
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = colour;
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = wrap;
        text.raycastTarget = false;
        var label = rect.gameObject.AddComponent<UILocTextLabel>();
        label.CSVLineNo = row;
        label.allowScaling = scale;
    }
}
