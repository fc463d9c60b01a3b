using LugnutRally.Game.GameState;
using static LugnutRally.Game.Localisation.TextRows;

namespace LugnutRally.Game.Menus.Showroom;

/// <summary>The text rows of each car: name, ability header and ability description.</summary>
public static class CarTexts
{
    /// <summary>
    /// The car's name. A key no car has gets one row on every screen; the ability header row the
    /// garage once showed for it is a header, not a name.
    /// </summary>
    public static int NameRow(string carKey) => Find(carKey) switch
    {
        CarName.Comet => CarNameComet,
        CarName.Falcon => CarNameFalcon,
        CarName.Zinnia => CarNameZinnia,
        CarName.Jivo => CarNameJivo,
        CarName.Gusto => CarNameGusto,
        CarName.Marlow => CarNameMarlow,
        CarName.Dorado => CarNameDorado,
        CarName.Odette => CarNameOdette,
        CarName.Bulwark => CarNameBulwark,
        CarName.Warden => CarNameWarden,
        _ => UnknownCarNameRow,
    };

    public const int UnknownCarNameRow = CarNameFalcon;

    public static int AbilityHeaderRow(string carKey) => Find(carKey) switch
    {
        CarName.Comet => AbilityHeaderComet,
        CarName.Falcon => AbilityHeaderFalcon,
        CarName.Zinnia => AbilityHeaderZinnia,
        CarName.Jivo => AbilityHeaderJivo,
        CarName.Gusto => AbilityHeaderGusto,
        CarName.Marlow => AbilityHeaderMarlow,
        CarName.Dorado => AbilityHeaderDorado,
        CarName.Odette => AbilityHeaderOdette,
        CarName.Bulwark => AbilityHeaderBulwark,
        CarName.Warden => AbilityHeaderWarden,
        _ => AbilityHeaderAny,
    };

    public static int AbilityTextRow(string carKey) => Find(carKey) switch
    {
        CarName.Comet => AbilityTextComet,
        CarName.Falcon => AbilityTextFalcon,
        CarName.Zinnia => AbilityTextZinnia,
        CarName.Jivo => AbilityTextJivo,
        CarName.Gusto => AbilityTextGusto,
        CarName.Marlow => AbilityTextMarlow,
        CarName.Dorado => AbilityTextDorado,
        CarName.Odette => AbilityTextOdette,
        CarName.Bulwark => AbilityTextBulwark,
        CarName.Warden => AbilityTextWarden,
        _ => AbilityHeaderWarden,
    };

    /// <summary>"Beat …": the boss's name on a boss level's details and race screen.</summary>
    public static int BossNameRow(CarName boss) => boss switch
    {
        CarName.Comet => BossBeatComet, CarName.Falcon => BossBeatFalcon, CarName.Zinnia => BossBeatZinnia,
        CarName.Gusto => BossBeatGusto, CarName.Jivo => BossBeatJivo, CarName.Marlow => BossBeatMarlow,
        CarName.Dorado => BossBeatDorado, CarName.Bulwark => BossBeatBulwark, CarName.Warden => BossBeatWarden,
        CarName.Odette => BossBeatOdette,
        _ => BossBeatComet,
    };

    private static CarName? Find(string carKey)
    {
        var all = CarKeys.All;
        for (int i = 0; i < all.Count; i++) if (all[i] == carKey) return (CarName)i;
        return null;
    }
}
