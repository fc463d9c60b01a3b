namespace LugnutRally.Engine.Storage;

/// <summary>One stored value: an int or a text.</summary>
public readonly record struct SettingValue(bool IsText, int IntValue, string? TextValue)
{
    public static SettingValue Of(int value) => new(false, value, null);
    public static SettingValue Of(string value) => new(true, 0, value);
}

/// <summary>
/// The in-memory side shared by every backend: current values plus what changed since the last
/// save, so a save writes only the difference.
/// </summary>
public abstract class SettingsMap : ISettingsBackend
{
    protected readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    protected readonly HashSet<string> changedKeys = new(StringComparer.Ordinal);
    /// <summary>Everything stored must go before the changed keys are written (after DeleteAll or a fresh file).</summary>
    protected bool replaceAll;

    public int Count => values.Count;
    public bool HasUnsavedChanges => replaceAll || changedKeys.Count > 0;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out SettingValue v) && !v.IsText ? v.IntValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out SettingValue v) && v.IsText ? v.TextValue! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RequireExactText(value, nameof(value), key);
        Set(key, SettingValue.Of(value));
    }

    /// <summary>
    /// Whether the store keeps <paramref name="text"/> exactly: the file holds UTF-8, which has no form
    /// for a lone surrogate, so such text would come back changed.
    /// </summary>
    public static bool IsStorableText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    private static void RequireExactText(string text, string parameter, string key)
    {
        if (!IsStorableText(text))
            throw new ArgumentException("Settings " + (parameter == "key" ? "key" : "value of key") + " '" + Escaped(key)
                + "' holds an unpaired surrogate and cannot be stored exactly", parameter);
    }

    private static string Escaped(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsSurrogate(c) || char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) changedKeys.Add(key);
    }

    public void DeleteAll()
    {
        values.Clear();
        changedKeys.Clear();
        replaceAll = true;
    }

    public abstract bool Save();

    /// <summary>A snapshot of the current values (tests, tools).</summary>
    public IReadOnlyDictionary<string, SettingValue> Snapshot() => new Dictionary<string, SettingValue>(values, StringComparer.Ordinal);

    protected void MarkSaved()
    {
        changedKeys.Clear();
        replaceAll = false;
    }

    /// <summary>The next save rewrites the whole store (used after the file had to be replaced).</summary>
    protected void MarkAllChanged()
    {
        replaceAll = true;
        changedKeys.Clear();
        changedKeys.UnionWith(values.Keys);
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireExactText(key, "key", key);
        if (values.TryGetValue(key, out SettingValue old) && old == value) return;
        values[key] = value;
        changedKeys.Add(key);
    }
}

/// <summary>Keeps everything in memory; Save always succeeds. For tests and for running without a disk.</summary>
public sealed class InMemorySettingsBackend : SettingsMap
{
    public int SaveCount { get; private set; }

    public override bool Save()
    {
        SaveCount++;
        MarkSaved();
        return true;
    }
}
