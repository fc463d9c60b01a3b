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

    /// <summary>The rival's name on a boss level's details, by the level's enemy car index.</summary>
    public static int BossNameRow(int enemyCarID) => enemyCarID switch
    {
        0 => BossBeatComet, 1 => BossBeatFalcon, 2 => BossBeatZinnia, 3 => BossBeatGusto, 4 => BossBeatJivo,
        5 => BossBeatMarlow, 6 => BossBeatDorado, 7 => BossBeatBulwark, 8 => BossBeatWarden, 9 => BossBeatOdette,
        _ => BossBeatComet,
    };

    private static CarName? Find(string carKey)
    {
        var all = CarKeys.All;
        for (int i = 0; i < all.Count; i++) if (all[i] == carKey) return (CarName)i;
        return null;
    }
}
