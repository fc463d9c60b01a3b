/*
 * Turns the text of a content list into a checked in-memory object and supplies the version
 * arithmetic for comparing a game with that list. Parse opens the JSON and hands its root to Read,
 * which walks down to ReadEntry for each bundle; Required and RequiredString do the presence and
 * kind checks on the way. A position string such as "result.data[2]" travels with the elements so
 * that a ManifestException can name the faulty spot. The static name and version checks keep no
 * state and can be called on their own.
 */
using System.Globalization;
using System.Text.Json;
using LugnutRally.Engine.Content;

namespace LugnutRally.Game.ContentDelivery;

/// <summary>
/// The content list: { "result": { "meta": { "latestAppVersion": "1.0" }, "data": [ { "fileName", "assetVersion",
/// "status", "url", "screenSize", "fileSize" } ] } }. Parsing is all or nothing: any fault makes the whole list
/// invalid (<see cref="ManifestException"/> names it), so no bundle of a broken list is ever fetched.
/// </summary>
public sealed class ContentManifest
{
    /// <summary>
    /// Null when the list has no "meta" object or no version in it; otherwise text that
    /// TryParseAppVersion accepts.
    /// </summary>
    public string? latestAppVersion;
    /// <summary>
    /// In list order, with repeated file names kept; an empty array gives an empty list.
    /// </summary>
    public List<ZAMOBundleData> data = new();

    public static ContentManifest Parse(string json)
    {
        JsonDocument doc;
        try
        {
            // Valid lists nest four levels (root, result, data, entry). Nesting beyond 16 raises a
            // JsonException, so it is reported like a syntax error.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ManifestException("not JSON: " + e.Message);
        }
        // Elements are views into the document, so reading must finish before disposal; the
        // strings and numbers taken out are copies and outlive it.
        using (doc)
        {
            try
            {
                return Read(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // A text escape that decodes to no text (a lone surrogate).
                throw new ManifestException("malformed text: " + e.Message);
            }
        }
    }

    private static ContentManifest Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ManifestException("the document is not an object");
        JsonElement result = Required(root, "result", JsonValueKind.Object, "result");
        var manifest = new ContentManifest();
        // A missing or non-object "meta" is tolerated, but a version that is present must be
        // valid.
        if (result.TryGetProperty("meta", out JsonElement meta) && meta.ValueKind == JsonValueKind.Object
            && meta.TryGetProperty("latestAppVersion", out JsonElement latest))
        {
            if (latest.ValueKind != JsonValueKind.String) throw new ManifestException("result.meta.latestAppVersion is not a string");
            string text = latest.GetString()!;
            if (!TryParseAppVersion(text, out _)) throw new ManifestException("result.meta.latestAppVersion '" + SafePath.Printable(text) + "' is not a version number");
            manifest.latestAppVersion = text;
        }
        JsonElement data = Required(result, "data", JsonValueKind.Array, "result.data");
        int i = 0;
        foreach (JsonElement entry in data.EnumerateArray())
        {
            manifest.data.Add(ReadEntry(entry, "result.data[" + i + "]"));
            i++;
        }
        return manifest;
    }

    private static ZAMOBundleData ReadEntry(JsonElement entry, string where)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new ManifestException(where + " is not an object");
        string fileName = RequiredString(entry, "fileName", where);
        if (!IsSafeBundleName(fileName, out string reason))
            throw new ManifestException(where + ".fileName '" + SafePath.Printable(fileName) + "' is not a plain bundle name: " + reason);
        string version = RequiredString(entry, "assetVersion", where);
        // Only tests that a number can be derived; the entry keeps the version text unchanged.
        if (!AssetBundleLoader.TryVersionStringToNumber(version, out _))
            throw new ManifestException(where + ".assetVersion '" + SafePath.Printable(version) + "' has no usable version number");
        JsonElement size = Required(entry, "fileSize", JsonValueKind.Number, where + ".fileSize");
        // A fraction such as 12.5, or a value beyond the long range, fails TryGetInt64.
        if (!size.TryGetInt64(out long fileSize) || fileSize < 0) throw new ManifestException(where + ".fileSize is not a whole number of bytes");
        // A missing url ends up as "", while an explicit JSON null is a fault. Status is laxer:
        // any non-string value becomes null.
        string? url = null;
        if (entry.TryGetProperty("url", out JsonElement u))
        {
            if (u.ValueKind != JsonValueKind.String) throw new ManifestException(where + ".url is not a string");
            url = u.GetString();
        }
        return new ZAMOBundleData
        {
            fileName = fileName,
            assetVersion = version,
            status = entry.TryGetProperty("status", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null,
            url = url ?? "",
            screenSize = RequiredString(entry, "screenSize", where),
            fileSize = fileSize,
        };
    }

    /// <summary>A bundle name is one plain file name: no folders, no "..", nothing rooted.</summary>
    public static bool IsSafeBundleName(string name, out string reason)
    {
        if (!SafePath.IsSafeRelative(name, out reason)) return false;
        if (name.Contains('/'))
        {
            reason = "contains a folder";
            return false;
        }
        return true;
    }

    /// <summary>
    /// A game or list version as its dot-separated whole numbers ("1.0.9" → 1, 0, 9). Every part counts,
    /// so a list that needs 1.0.9 is not taken by a game at 1.0.5.
    /// </summary>
    public static bool TryParseAppVersion(string text, out int[] parts)
    {
        string[] pieces = text.Trim().Split('.');
        // Allocated before the checks, so callers get a non-null array even on false; its contents
        // only count on true.
        parts = new int[pieces.Length];
        if (pieces.Length > 8) return false;
        // NumberStyles.None admits digits alone: "1.-2", "1. 2" and "1..0" fail, as does a part
        // above int.MaxValue.
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i])) return false;
        return true;
    }

    /// <summary>Compares versions part by part; a missing part counts as 0 ("1.0" equals "1.0.0").</summary>
    public static int CompareAppVersions(int[] a, int[] b)
    {
        // The first differing part decides, numerically: 1.10 against 1.9 compares 10 with 9 and
        // gives a positive result.
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            int x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    /// <summary>
    /// The key is looked up; where only feeds the message. A JSON null counts as present, so it is
    /// reported as the wrong kind rather than as missing.
    /// </summary>
    private static JsonElement Required(JsonElement parent, string key, JsonValueKind kind, string where)
    {
        if (!parent.TryGetProperty(key, out JsonElement value)) throw new ManifestException(where + " is missing");
        if (value.ValueKind != kind) throw new ManifestException(where + " is " + Describe(value.ValueKind) + ", not " + Describe(kind));
        return value;
    }

    /// <summary>
    /// The kind check rules out a null result. GetString can still throw InvalidOperationException
    /// on a lone surrogate, which Parse converts.
    /// </summary>
    private static string RequiredString(JsonElement parent, string key, string where) =>
        Required(parent, key, JsonValueKind.String, where + "." + key).GetString()!;

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}

/// <summary>The content list is invalid; the message says where.</summary>
public sealed class ManifestException(string message) : Exception(message);
