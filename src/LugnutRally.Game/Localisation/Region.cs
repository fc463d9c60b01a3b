/*
 * Classifies the device's country when the component wakes and saves the result in the settings.
 * Awake takes the code from DeviceCountry, a replaceable static delegate, and hands it to Detect,
 * which returns the class kept in m_currentRegion. Detect is static and works without a live
 * instance.
 */
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Progress;

namespace LugnutRally.Game.Localisation;

/// <summary>The market region from the operating system's country, classified and stored.</summary>
public sealed class Region : Behaviour
{
    public enum ERegion
    {
        /// <summary>
        /// Detect compares these names with the upper-cased code, so each must be spelt exactly as
        /// its country code; Count stays last because it ends the loop.
        /// </summary>
        Unknown = 0, US, CA, AU, GB, BE, NZ, ES, MX, HK, CN, TW, TH, JP, BR, FR, DE, NL, IT, RU, CH, AR, BO, CL, CO, PA, PR, UY, VE, PE, Count,
    }

    public const string PPID_Region = "Region";
    public List<string> ViewTrailerStrings = new();
    public List<string> VisitWebsiteStrings = new();
    public ERegion m_editorRegion;
    public ERegion m_currentRegion = ERegion.Unknown;

    private static Region? current;
    public static Region? instance => current;

    /// <summary>The device's country code as the system reports it.</summary>
    public static Func<string> DeviceCountry = SystemCountry;

    private static string SystemCountry() => DeviceInfo.CountryCode;

    public static void ResetForTests()
    {
        current = null;
        DeviceCountry = SystemCountry;
    }

    protected override void Awake()
    {
        Log.Info("regiondetectionstarted");
        current = this;
        // A null country becomes "", which matches no name and so gives Unknown.
        m_currentRegion = Detect(DeviceCountry() ?? "");
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Stores the code as given under "Region" and its class under "Reg", and returns the class.</summary>
    public static ERegion Detect(string countryCode)
    {
        SettingsKeys.region.Set(countryCode);
        string upper = SettingsKeys.region.Get().ToUpperInvariant();
        var found = ERegion.Unknown;
        for (var r = ERegion.US; r < ERegion.Count; r++)
        {
            if (r.ToString() != upper) continue;
            found = r;
            break;
        }
        // Written with or without a match: "se" leaves "SE" here and returns Unknown, while "ca"
        // is overwritten with "US" below but still returns CA.
        SettingsKeys.reg.Set(upper);
        if (found is ERegion.US or ERegion.CA)
        {
            SettingsKeys.reg.Set("US");
            Log.Info("Region is US or Canada");
        }
        SettingsStore.Save();
        Log.Info(found.ToString());
        return found;
    }

    public void SetLanguage() { }
}
