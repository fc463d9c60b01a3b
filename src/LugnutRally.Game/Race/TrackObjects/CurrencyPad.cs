using System.Collections;
using LugnutRally.Engine.Device;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;

namespace LugnutRally.Game.Race;

/// <summary>A spot that offers one of five pickups, rolled from its list, and rolls again a while after collection.</summary>
public sealed class CurrencyPad : Behaviour
{
    public enum CurrencyPickupType { LugnutBronze = 0, LugnutSilver = 1, LugnutGold = 2, Lightning = 3, Health = 4 }

    public GameObject? artContainer;
    public GameObject? lugnutBronzePrefab, lugnutSilverPrefab, lugnutGoldPrefab, lightningPrefab, healthPrefab;
    public GameObject? lugnutBronzeObj, lugnutSilverObj, lugnutGoldObj, lightningObj, healthObj;
    public Pickup? lugnutBronzePickup, lugnutSilverPickup, lugnutGoldPickup, lightningPickup, healthPickup;
    public CurrencyPickupType[] pickups = [];
    public float respawnTime = 20f;

    private WaitForSeconds? respawnWait;

    protected override void Start()
    {
        // Made under a switched-off holder so each variant starts hidden without ever having been shown.
        var holder = new GameObject("PadVariants", transform);
        holder.SetActive(false);
        (lugnutBronzeObj, lugnutBronzePickup) = Create(lugnutBronzePrefab, holder);
        (lugnutSilverObj, lugnutSilverPickup) = Create(lugnutSilverPrefab, holder);
        (lugnutGoldObj, lugnutGoldPickup) = Create(lugnutGoldPrefab, holder);
        (lightningObj, lightningPickup) = Create(lightningPrefab, holder);
        (healthObj, healthPickup) = Create(healthPrefab, holder);
        Destroy(holder);
        Roll();
        if (artContainer != null) Destroy(artContainer);
    }

    private (GameObject?, Pickup?) Create(GameObject? template, GameObject holder)
    {
        if (template == null) return (null, null);
        var t = transform;
        var go = Instantiate(template, t.position, t.rotation, holder.transform);
        go.SetActive(false);
        go.transform.SetParent(t, true);
        var pickup = go.GetComponent<Pickup>();
        pickup?.SetManaged(this);
        return (go, pickup);
    }

    /// <summary>Shows one variant, drawn uniformly from the list: the shares in the list are the chances.</summary>
    public void Roll()
    {
        if (pickups.Length == 0) return;
        var (go, pickup) = Variant(pickups[GameRandom.Range(0, pickups.Length)]);
        if (go == null || go.IsDestroyed) return;
        go.SetActive(true);
        pickup?.Enable();
    }

    public (GameObject?, Pickup?) Variant(CurrencyPickupType type) => type switch
    {
        CurrencyPickupType.LugnutBronze => (lugnutBronzeObj, lugnutBronzePickup),
        CurrencyPickupType.LugnutSilver => (lugnutSilverObj, lugnutSilverPickup),
        CurrencyPickupType.LugnutGold => (lugnutGoldObj, lugnutGoldPickup),
        CurrencyPickupType.Lightning => (lightningObj, lightningPickup),
        _ => (healthObj, healthPickup),
    };

    /// <summary>Called by a collected pickup of this pad: the next roll comes after <see cref="respawnTime"/>.</summary>
    public void Respawn() => StartCoroutine(RollLater());

    private IEnumerator RollLater()
    {
        yield return respawnWait ??= new WaitForSeconds(respawnTime);
        Roll();
    }
}
