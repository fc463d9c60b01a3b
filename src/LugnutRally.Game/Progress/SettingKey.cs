using System.Globalization;
using LugnutRally.Engine.Storage;

namespace LugnutRally.Game.Progress;

/// <summary>The store's two value kinds. Dates are texts (see <see cref="SettingDefinition.isDate"/>).</summary>
public enum SettingKind { Int, Text }

/// <summary>What fills the variable part of a key pattern.</summary>
public enum KeyArgument
{
    /// <summary>A fixed key.</summary>
    None,
    /// <summary>A level index, 0-based, in decimal.</summary>
    LevelIndex,
    /// <summary>A car key ("Character_" + car name).</summary>
    CarKey,
    /// <summary>A daily-reward day index, 0-based, in decimal.</summary>
    DayIndex,
}

/// <summary>
/// One row of the saved-key table: a fixed key or a pattern, its kind and its default.
/// Every read and write of a saved key goes through one of these, so a key's spelling,
/// kind and default live in one place.
/// </summary>
public abstract class SettingDefinition
{
    private protected SettingDefinition(string prefix, string suffix, KeyArgument argument, SettingKind kind, string defaultText, string meaning, bool isDate)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        this.argument = argument;
        this.kind = kind;
        this.defaultText = defaultText;
        this.meaning = meaning;
        this.isDate = isDate;
    }

    /// <summary>Text before the argument (the whole key for a fixed key).</summary>
    public readonly string prefix;
    /// <summary>Text after the argument.</summary>
    public readonly string suffix;
    public readonly KeyArgument argument;
    public readonly SettingKind kind;
    /// <summary>The default as the table states it ("0", "maxFuel", "absent", "none" ...).</summary>
    public readonly string defaultText;
    public readonly string meaning;
    /// <summary>A text holding a date and time.</summary>
    public readonly bool isDate;

    /// <summary>The key as written in the table: "finishedLevel_{level}", "{car}_level", "currency_fuel".</summary>
    public string pattern => argument switch
    {
        KeyArgument.None => prefix,
        KeyArgument.LevelIndex => prefix + "{level}" + suffix,
        KeyArgument.CarKey => prefix + "{car}" + suffix,
        _ => prefix + "{day}" + suffix,
    };

    /// <summary>The concrete key for an argument given as text (a car key, or a decimal index).</summary>
    public string KeyFor(string argumentText)
    {
        if (argument == KeyArgument.None) throw new InvalidOperationException("'" + prefix + "' is a fixed key");
        ArgumentNullException.ThrowIfNull(argumentText);
        return prefix + argumentText + suffix;
    }

    /// <summary>The concrete key for an index (level or day patterns).</summary>
    public string KeyFor(int index)
    {
        if (argument is not (KeyArgument.LevelIndex or KeyArgument.DayIndex))
            throw new InvalidOperationException("'" + pattern + "' does not take an index");
        return prefix + index.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    public override string ToString() => pattern + " (" + kind + ", default " + defaultText + ")";
}

/// <summary>A fixed int key.</summary>
public sealed class IntSetting : SettingDefinition
{
    private readonly Func<int> defaultSource;

    internal IntSetting(string key, int defaultValue, string meaning, string? defaultText = null)
        : this(key, () => defaultValue, defaultText ?? defaultValue.ToString(CultureInfo.InvariantCulture), meaning) { }

    internal IntSetting(string key, Func<int> defaultValue, string defaultText, string meaning)
        : base(key, "", KeyArgument.None, SettingKind.Int, defaultText, meaning, false)
    {
        defaultSource = defaultValue;
    }

    public string key => prefix;
    public int defaultValue => defaultSource();

    public int Get() => SettingsStore.GetInt(prefix, defaultSource());
    /// <summary>For readers that use another default than the table's.</summary>
    public int Get(int fallback) => SettingsStore.GetInt(prefix, fallback);
    public void Set(int value) => SettingsStore.SetInt(prefix, value);
    public bool IsSet => SettingsStore.HasKey(prefix);
    public void Delete() => SettingsStore.DeleteKey(prefix);
}

/// <summary>A fixed text key.</summary>
public sealed class TextSetting : SettingDefinition
{
    internal TextSetting(string key, string defaultValue, string meaning, string? defaultText = null, bool isDate = false)
        : base(key, "", KeyArgument.None, SettingKind.Text, defaultText ?? "\"" + defaultValue + "\"", meaning, isDate)
    {
        this.defaultValue = defaultValue;
    }

    public string key => prefix;
    public readonly string defaultValue;

    public string Get() => SettingsStore.GetString(prefix, defaultValue);
    public string Get(string fallback) => SettingsStore.GetString(prefix, fallback);
    public void Set(string value) => SettingsStore.SetString(prefix, value);
    public bool IsSet => SettingsStore.HasKey(prefix);
    public void Delete() => SettingsStore.DeleteKey(prefix);
}

/// <summary>An int key per level or per day: prefix + index + suffix.</summary>
public sealed class IndexedIntSetting : SettingDefinition
{
    internal IndexedIntSetting(string prefix, string suffix, KeyArgument argument, int defaultValue, string meaning, string? defaultText = null)
        : base(prefix, suffix, argument, SettingKind.Int, defaultText ?? defaultValue.ToString(CultureInfo.InvariantCulture), meaning, false)
    {
        this.defaultValue = defaultValue;
    }

    public readonly int defaultValue;

    public int Get(int index) => SettingsStore.GetInt(KeyFor(index), defaultValue);
    /// <summary>For readers that use another default than the table's.</summary>
    public int Get(int index, int fallback) => SettingsStore.GetInt(KeyFor(index), fallback);
    public void Set(int index, int value) => SettingsStore.SetInt(KeyFor(index), value);
    public bool IsSet(int index) => SettingsStore.HasKey(KeyFor(index));
    public void Delete(int index) => SettingsStore.DeleteKey(KeyFor(index));
}

/// <summary>An int key per car: prefix + car key + suffix ("Blueprints_Character_Comet", "Character_Comet_level").</summary>
public sealed class CarIntSetting : SettingDefinition
{
    internal CarIntSetting(string prefix, string suffix, int defaultValue, string meaning)
        : base(prefix, suffix, KeyArgument.CarKey, SettingKind.Int, defaultValue.ToString(CultureInfo.InvariantCulture), meaning, false)
    {
        this.defaultValue = defaultValue;
    }

    public readonly int defaultValue;

    public int Get(string carKey) => SettingsStore.GetInt(KeyFor(carKey), defaultValue);
    public int Get(string carKey, int fallback) => SettingsStore.GetInt(KeyFor(carKey), fallback);
    public void Set(string carKey, int value) => SettingsStore.SetInt(KeyFor(carKey), value);
    public bool IsSet(string carKey) => SettingsStore.HasKey(KeyFor(carKey));
    public void Delete(string carKey) => SettingsStore.DeleteKey(KeyFor(carKey));
}
