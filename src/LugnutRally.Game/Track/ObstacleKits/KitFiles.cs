using System.Text.Json;
using LugnutRally.Engine.Content;
using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Game.Track.ObstacleKits;

/// <summary>
/// Kit and kit-set files dropped into the persistent folder's "OTA_Updates". They are outside input:
/// every name is checked before it becomes a path, every path must stay inside that folder, and a file
/// that does not hold what the format promises is refused as a whole (the caller falls back).
/// </summary>
public static class KitFiles
{
    public const string FolderName = "OTA_Updates";
    public const string KitFolder = "OKits/";
    public const string KitSetFolder = "OKitSets/";
    public const string Extension = ".txt";

    /// <summary>P + "/OTA_Updates", as the game logs it.</summary>
    public static string OtaRoot => AppPaths.PersistentData + "/" + FolderName;

    /// <summary>The full path of a relative name under the OTA folder; false (logged) when the name could leave it.</summary>
    public static bool TryGetPath(string relative, out string fullPath) => SafePath.TryCombine(OtaRoot, relative, out fullPath);

    /// <summary>
    /// A kit name from a kit-set file must be one plain file name: no folder separators, no "." or ".."
    /// and nothing rooted. False with the reason otherwise.
    /// </summary>
    public static bool IsPlainKitName(string? name, out string reason)
    {
        if (string.IsNullOrEmpty(name)) { reason = "empty"; return false; }
        if (name.Contains('/') || name.Contains('\\')) { reason = "contains a folder separator"; return false; }
        if (Path.IsPathRooted(name)) { reason = "rooted"; return false; }
        return SafePath.IsSafeRelative(name, out reason);
    }

    /// <summary>Whether the file at a path lies inside the OTA folder (links included) and exists.</summary>
    public static bool ExistsInside(string fullPath) => IsInside(fullPath) && File.Exists(fullPath);

    /// <summary>
    /// The text of a file inside the OTA folder, or null (logged) when it is outside, a link, or unreadable.
    /// </summary>
    public static string? ReadInside(string fullPath)
    {
        if (!IsInside(fullPath))
        {
            Log.Error("Refused to read '" + SafePath.Printable(fullPath) + "': not inside " + FolderName);
            return null;
        }
        try
        {
            return File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not read '" + SafePath.Printable(fullPath) + "': " + e.Message);
            return null;
        }
    }

    private static bool IsInside(string fullPath)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(OtaRoot));
        string full;
        try
        {
            full = Path.GetFullPath(fullPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        // A link inside the folder, or the folder itself as a link, could lead out of it: refuse links on the way down.
        for (string? p = full; p != null && p.Length >= root.Length; p = Path.GetDirectoryName(p))
        {
            try
            {
                FileSystemInfo info = File.Exists(p) ? new FileInfo(p) : new DirectoryInfo(p);
                if (info.Exists && info.LinkTarget != null) return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Reads a kit file: all seven keys, arrays at least as long as lane1, items in the enumeration.</summary>
    public static bool TryParseKit(string json, out OKitData kit, out string error)
    {
        kit = new OKitData();
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (!TryItems(root, "lane1", out kit.lane1, out error)
                || !TryItems(root, "lane2", out kit.lane2, out error)
                || !TryItems(root, "lane3", out kit.lane3, out error)
                || !TryNumbers(root, "distancesBetweenElements", out kit.distancesBetweenElements, out error)
                || !TryNumbers(root, "lane1Height", out kit.lane1Height, out error)
                || !TryNumbers(root, "lane2Height", out kit.lane2Height, out error)
                || !TryNumbers(root, "lane3Height", out kit.lane3Height, out error))
                return false;
            int rows = kit.lane1.Length;
            (string key, int length)[] lengths =
            [
                ("distancesBetweenElements", kit.distancesBetweenElements.Length), ("lane2", kit.lane2.Length), ("lane3", kit.lane3.Length),
                ("lane1Height", kit.lane1Height.Length), ("lane2Height", kit.lane2Height.Length), ("lane3Height", kit.lane3Height.Length),
            ];
            foreach (var (key, length) in lengths)
                if (length < rows) { error = "\"" + key + "\" has " + length + " entries, lane1 has " + rows; return false; }
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON (" + e.Message + ")";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // An escape that decodes to no text (a lone surrogate) is malformed text, like bad JSON.
            error = "malformed text (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>Reads a kit-set file: each of the three keys may be missing; present, it must be an array of strings.</summary>
    public static bool TryParseKitSet(string json, out OkitSetData set, out string error)
    {
        set = new OkitSetData();
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (!TryNames(root, "startBufferKits", out set.startBufferKits, out error)
                || !TryNames(root, "oneShotKits", out set.oneShotKits, out error)
                || !TryNames(root, "genericKits", out set.genericKits, out error))
                return false;
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON (" + e.Message + ")";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // An escape that decodes to no text (a lone surrogate) is malformed text, like bad JSON.
            error = "malformed text (" + e.Message + ")";
            return false;
        }
    }

    private static bool TryItems(JsonElement root, string key, out OKitItem[] items, out string error)
    {
        items = [];
        if (!TryArray(root, key, out JsonElement array, out error)) return false;
        items = new OKitItem[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || !OKitItems.IsDefined(v))
            {
                error = "\"" + key + "\"[" + i + "] is " + Shown(e) + ", not an item value (0 to " + OKitItems.Highest + ")";
                return false;
            }
            items[i++] = (OKitItem)v;
        }
        return true;
    }

    private static bool TryNumbers(JsonElement root, string key, out float[] numbers, out string error)
    {
        numbers = [];
        if (!TryArray(root, key, out JsonElement array, out error)) return false;
        numbers = new float[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            {
                error = "\"" + key + "\"[" + i + "] is " + Shown(e) + ", not a number";
                return false;
            }
            numbers[i++] = v;
        }
        return true;
    }

    private static bool TryNames(JsonElement root, string key, out string[] names, out string error)
    {
        names = [];
        error = "";
        if (!root.TryGetProperty(key, out JsonElement array) || array.ValueKind == JsonValueKind.Null) return true;
        if (array.ValueKind != JsonValueKind.Array) { error = "\"" + key + "\" is not an array"; return false; }
        names = new string[array.GetArrayLength()];
        int i = 0;
        foreach (JsonElement e in array.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) { error = "\"" + key + "\"[" + i + "] is " + Shown(e) + ", not a kit name"; return false; }
            names[i++] = e.GetString()!;
        }
        return true;
    }

    private static bool TryArray(JsonElement root, string key, out JsonElement array, out string error)
    {
        error = "";
        if (!root.TryGetProperty(key, out array)) { error = "no \"" + key + "\""; return false; }
        if (array.ValueKind != JsonValueKind.Array) { error = "\"" + key + "\" is not an array"; return false; }
        return true;
    }

    private static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        return SafePath.Printable(raw.Length > 40 ? raw[..40] + "…" : raw);
    }
}
