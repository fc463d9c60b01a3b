using LugnutRally.Game.DesignData;

namespace LugnutRally.Game.Rewards;

/// <summary>
/// What one mystery box credited, taken when it was credited: the reveal and the summary both show
/// this, so neither can disagree with the inventory.
/// </summary>
public readonly record struct GachaContents(
    int Lugnuts, int Gems, int Magnets, int PickupMultipliers, int FullBoosts, int Blueprints, string Owner)
{
    public static readonly GachaContents Empty = new(0, 0, 0, 0, 0, 0, "");

    public int AmountOf(GachaRewardType kind) => kind switch
    {
        GachaRewardType.Coin => Lugnuts,
        GachaRewardType.Gem => Gems,
        GachaRewardType.MagnetBoost => Magnets,
        GachaRewardType.PickupMultiplier => PickupMultipliers,
        GachaRewardType.Booster => FullBoosts,
        GachaRewardType.Blueprint => Blueprints,
        _ => 0,
    };

    /// <summary>The order the reveal shows the kinds in.</summary>
    public static readonly GachaRewardType[] RevealOrder =
    [
        GachaRewardType.Coin, GachaRewardType.Gem, GachaRewardType.MagnetBoost,
        GachaRewardType.PickupMultiplier, GachaRewardType.Booster, GachaRewardType.Blueprint,
    ];

    /// <summary>The kinds with something in them, in reveal order.</summary>
    public List<GachaRewardType> Kinds()
    {
        var kinds = new List<GachaRewardType>(6);
        foreach (var k in RevealOrder)
            if (AmountOf(k) > 0) kinds.Add(k);
        return kinds;
    }

    public override string ToString() =>
        Lugnuts + "," + Gems + "," + Magnets + "," + PickupMultipliers + "," + FullBoosts + "," + Blueprints + " " + Owner;
}
