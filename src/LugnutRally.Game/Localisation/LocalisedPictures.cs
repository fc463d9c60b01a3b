using LugnutRally.Engine.Content;

namespace LugnutRally.Game.Localisation;

/// <summary>Pictures that contain text exist once per language: a path prefix + the language's name ("UI/Logo_" + "Japanese").</summary>
public static class LocalisedPictures
{
    public static readonly string[] Extensions = [".png", ".jpg"];

    /// <summary>Whether a built-in picture exists at the path (the host draws sprites from these files).</summary>
    public static bool Exists(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        if (Resources.Exists(path)) return true;
        foreach (string ext in Extensions)
            if (SafePath.TryCombine(Resources.ContentFolder, path + ext, out string file) && File.Exists(file)) return true;
        return false;
    }

    public static string PathFor(string prefix, Languages language) => prefix + language;
}
