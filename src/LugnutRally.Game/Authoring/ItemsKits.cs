using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Authoring;

/// <summary>
/// The built-in obstacle kits: content/OKits/*.txt, written in the kit-file form, each registered as a
/// kit template under "OKits/" + its name (where kit-set files look kits up by name).
/// </summary>
public static class KitTemplates
{
    public const string Folder = "OKits/";

    /// <summary>Every built-in kit, by pool.</summary>
    public static readonly string[] StartBuffers = ["Start_Lugnuts_Centre", "Start_Lugnuts_Weave", "Start_Boost_Lane", "Start_Pad"];
    public static readonly string[] EasySafe = ["Easy_Cones_Right", "Easy_Crate_Middle", "Easy_Swap", "Easy_Boost_Reward", "Easy_Crates_Line", "Easy_Pad_Middle", "Easy_Ramp_Lugnuts"];
    public static readonly string[] Easy = [.. EasySafe, "Easy_Rock_Left"];
    public static readonly string[] Medium = ["Med_Two_Block_Shift", "Med_Slalom", "Med_Van_Pass", "Med_Ramp_Gems", "Med_Pad_Run", "Med_Barrel_Gate", "Med_Lane_Reward"];
    public static readonly string[] Hard = ["Hard_Zigzag", "Hard_Traffic", "Hard_Ramp_Wall", "Hard_Log_Cross", "Hard_Crate_Press", "Hard_Jump_Chain"];
    /// <summary>The pool kits that lay moving traffic.</summary>
    public static readonly string[] Traffic = ["Med_Van_Pass", "Hard_Traffic"];
    public static readonly string[] OneShots = ["OneShot_Lugnut_Field", "OneShot_Bolt_Ramp", "OneShot_Boost_Alley"];
    public static readonly string[] Themes = ["Theme_Lugnut_Weave", "Theme_Ramp_Pair", "Theme_Traffic", "Theme_Crate_Rows", "Theme_Boost_Line", "Theme_Obstacle_Weave"];

    /// <summary>
    /// The tutorial levels' lessons, by level name, each kit holding the trigger of its prompt. Kits of
    /// their own, so the levels that share the tutorials' pools never meet a prompt.
    /// </summary>
    public static readonly Dictionary<string, string[]> Lessons = new(StringComparer.Ordinal)
    {
        ["Tutorial_01"] = ["Tutorial_Swipe_Left", "Tutorial_Swipe_Right", "Tutorial_Smash_Crates", "Tutorial_Objective", "Tutorial_Jumps"],
        ["Tutorial_02"] = ["Tutorial_Boost_Meter", "Tutorial_Boost_Smash", "Tutorial_Special_Crate"],
    };

    public static IEnumerable<string> All => StartBuffers.Concat(Easy).Concat(Medium).Concat(Hard).Concat(OneShots).Concat(Themes)
        .Concat(Lessons.Values.SelectMany(l => l));

    public static void Register()
    {
        foreach (string name in All)
        {
            string path = Folder + name;
            if (Resources.Load<GameObject>(path) != null) continue;
            // The file and the template share the path; the text must be read before the template hides it.
            var text = Resources.LoadText(path);
            if (text == null)
            {
                Log.Error("Built-in kit '" + path + "' is missing");
                continue;
            }
            if (!KitFiles.TryParseKit(text.Text, out OKitData data, out string error))
            {
                Log.Error("Built-in kit '" + path + "' could not be read: " + error);
                continue;
            }
            var go = GameObject.CreateTemplate(name);
            go.AddComponent<OKit>().SetKitData(data);
            Resources.Register(path, go);
        }
    }

    public static OKit? Get(string name) => Resources.Load<GameObject>(Folder + name)?.GetComponent<OKit>();
}
