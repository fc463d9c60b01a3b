using System.Numerics;
using System.Text.Json;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;

namespace LugnutRally.Game.ContentDelivery;

/// <summary>
/// Turns stored content files into assets. Bundles and the built-in content folder hold files; most are
/// text assets, two kinds are more:
/// <list type="bullet">
/// <item>".mat": a material as JSON { "shader": "Lit", "color": "#RRGGBB[AA]", "texture": "...", "doubleSided": false }.</item>
/// <item>".prefab": a reference to an object template built by the game's code, as JSON { "template": "Prefabs/..." };
/// the template is the one registered at that built-in path. Car and audio bundles carry their templates this way.</item>
/// </list>
/// </summary>
public static class BundleAssets
{
    public const string MaterialExtension = ".mat";
    public const string TemplateExtension = ".prefab";

    /// <summary>The asset named <paramref name="name"/> (file name, with or without extension) in the bundle, or null.</summary>
    public static object? Load(ContentBundle bundle, string name)
    {
        if (!bundle.IsLoaded || string.IsNullOrEmpty(name)) return null;
        string? entry = FindEntry(bundle, name);
        if (entry == null) return null;
        if (entry.EndsWith(MaterialExtension, StringComparison.OrdinalIgnoreCase))
            return bundle.LoadText(entry) is TextAsset mat ? ReadMaterial(mat.Text, FileStem(entry), bundle.Name + ":" + entry) : null;
        if (entry.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase))
            return bundle.LoadText(entry) is TextAsset prefab ? ReadTemplateReference(prefab.Text, bundle.Name + ":" + entry) : null;
        return bundle.LoadText(entry);
    }

    /// <summary>Every material file of the bundle (entries ending in ".mat").</summary>
    public static IEnumerable<string> MaterialEntries(ContentBundle bundle) =>
        bundle.GetAllAssetNames().Where(n => n.EndsWith(MaterialExtension, StringComparison.OrdinalIgnoreCase));

    public static Material? LoadMaterialEntry(ContentBundle bundle, string entry) =>
        bundle.LoadText(entry) is TextAsset t ? ReadMaterial(t.Text, FileStem(entry), bundle.Name + ":" + entry) : null;

    /// <summary>
    /// The built-in copy at <paramref name="assetPath"/>: a registered object or text file first
    /// (<see cref="Resources"/>), else a material or template file of that path in the content folder.
    /// </summary>
    public static object? LoadBuiltIn(string assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        object? found = Resources.Load(assetPath);
        if (found != null) return found;
        if (!SafePath.IsSafeRelative(assetPath, out _)) return null;
        foreach (string ext in new[] { MaterialExtension, TemplateExtension })
        {
            if (!SafePath.TryCombine(Resources.ContentFolder, assetPath + ext, out string file) || !File.Exists(file)) continue;
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not read resource '" + file + "': " + e.Message);
                return null;
            }
            return ext == MaterialExtension ? ReadMaterial(text, FileStem(file), file) : ReadTemplateReference(text, file);
        }
        return null;
    }

    private static string? FindEntry(ContentBundle bundle, string name)
    {
        bool hasExtension = Path.HasExtension(name);
        foreach (string entry in bundle.GetAllAssetNames())
        {
            string file = entry[(entry.LastIndexOf('/') + 1)..];
            if (string.Equals(file, name, StringComparison.OrdinalIgnoreCase)) return entry;
            if (!hasExtension && string.Equals(FileStem(file), name, StringComparison.OrdinalIgnoreCase)) return entry;
        }
        return null;
    }

    private static string FileStem(string path)
    {
        string file = path[(Math.Max(path.LastIndexOf('/'), path.LastIndexOf('\\')) + 1)..];
        int dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    public static Material? ReadMaterial(string json, string name, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            // A material without a shader name is kept as such; re-binding reports it.
            string shader = root.TryGetProperty("shader", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
            var material = new Material(shader, name);
            if (root.TryGetProperty("color", out JsonElement c) && c.ValueKind == JsonValueKind.String) material.color = ParseColor(c.GetString()!);
            if (root.TryGetProperty("texture", out JsonElement t) && t.ValueKind == JsonValueKind.String) material.texture = t.GetString();
            if (root.TryGetProperty("doubleSided", out JsonElement d) && d.ValueKind is JsonValueKind.True or JsonValueKind.False) material.doubleSided = d.GetBoolean();
            return material;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Material '" + source + "' could not be read: " + e.Message);
            return null;
        }
    }

    private static Vector4 ParseColor(string hex)
    {
        string digits = hex.TrimStart('#');
        if ((digits.Length != 6 && digits.Length != 8) || !digits.All(Uri.IsHexDigit)) throw new FormatException("colour '" + hex + "' is not #RRGGBB or #RRGGBBAA");
        return Material.Hex(digits);
    }

    /// <summary>The built-in template a ".prefab" file names, or null (logged, naming <paramref name="source"/>).</summary>
    public static GameObject? ReadTemplateReference(string json, string source)
    {
        string? path = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("template", out JsonElement t) && t.ValueKind == JsonValueKind.String)
                path = t.GetString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error("Template reference '" + source + "' could not be read: " + e.Message);
            return null;
        }
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("Template reference '" + source + "' names no template");
            return null;
        }
        var template = Resources.Load<GameObject>(path);
        if (template == null) Log.Error("Template reference '" + source + "': no built-in template '" + SafePath.Printable(path) + "'");
        return template;
    }
}
