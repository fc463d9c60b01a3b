using System.Numerics;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Rendering;
using LugnutRally.Engine.Timing;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Race;

namespace LugnutRally.Game.RaceUI;

/// <summary>
/// The placings list: one card per car with its portrait, each sliding (with a little hop) to the
/// slot of its car's place; the player's card is marked and flashes when it gains or loses a place.
/// </summary>
public sealed class PlacementSorter : Behaviour
{
    public static PlacementSorter? instance;

    public UIRect[] placingTrans = [];
    public Vector2[] placingPositions = [];
    public Image[] placingImages = [];
    public Text[] placingNumbers = [];
    public readonly List<Car> cars = new();
    public int totalCars;
    public float bounceModifier = 12f;
    public int playerCardIndex = -1;
    public HudPopup? upPfx, downPfx;

    private Vector2[] moveFrom = [];
    private Vector2[] moveTo = [];
    private float[] moveT = [];
    private float[] moveSign = [];
    private int[] shownPlace = [];

    public static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        instance = this;
        int n = placingTrans.Length;
        placingPositions = new Vector2[n];
        for (int i = 0; i < n; i++) placingPositions[i] = placingTrans[i].anchoredPosition;
        moveFrom = new Vector2[n];
        moveTo = new Vector2[n];
        moveT = new float[n];
        moveSign = new float[n];
        shownPlace = new int[n];
        for (int i = 0; i < n; i++) moveT[i] = 1f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Adds a car in registration order; the player's card is marked.</summary>
    public void RegisterPlayer(Car newCar, bool isAI, string name)
    {
        cars.Add(newCar);
        totalCars = cars.Count;
        int index = cars.Count - 1;
        if (index < placingTrans.Length)
        {
            placingTrans[index].gameObject.SetActive(true);
            if (index < placingImages.Length) placingImages[index].sprite = HudArt.PortraitPrefix + name;
        }
        if (!isAI && index < placingImages.Length)
        {
            placingTrans[index].transform.localScale = Vector3.One;
            playerCardIndex = index;
            // The player's own card stands out from the rivals'.
            if (placingTrans[index].GetComponent<Image>() is { } card)
            {
                card.color = Ui.Theme.Color(Ui.ColorRole.Primary);
                card.outlineWidth = 3f;
                card.outlineColor = Ui.Theme.Color(Ui.ColorRole.Text);
            }
            // The gained and lost place arrows ride on the player's card.
            upPfx?.transform.SetParent(placingTrans[index].transform, false);
            downPfx?.transform.SetParent(placingTrans[index].transform, false);
        }
    }

    /// <summary>Sends each registered car's card to the slot of its place; moving cards hop up and down in turn.</summary>
    public void UpdatePlacings()
    {
        if (!gameObject.activeInHierarchy) return;
        bool up = true;
        for (int i = 0; i < cars.Count && i < placingTrans.Length; i++)
        {
            int place = cars[i].currentPlacing;
            if (place <= 0 || place > placingPositions.Length) continue;
            if (i < placingNumbers.Length && shownPlace[i] != place)
            {
                shownPlace[i] = place;
                placingNumbers[i].text = Ui.NumberText.Get(place);
            }
            var target = placingPositions[place - 1];
            if (moveTo[i] == target && moveT[i] < 1f) continue;
            if (placingTrans[i].anchoredPosition == target) continue;
            if (i == playerCardIndex)
            {
                bool gained = target.Y > placingTrans[i].anchoredPosition.Y;
                // One arrow at a time: a place lost and won back shows the latest news only.
                (gained ? downPfx : upPfx)?.gameObject.SetActive(false);
                (gained ? upPfx : downPfx)?.Restart();
            }
            moveFrom[i] = placingTrans[i].anchoredPosition;
            moveTo[i] = target;
            moveT[i] = 0f;
            moveSign[i] = up ? 1f : -1f;
            up = !up;
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < moveT.Length; i++)
        {
            if (moveT[i] >= 1f) continue;
            moveT[i] = MathF.Min(1f, moveT[i] + Time.deltaTime * 4f);
            float t = moveT[i];
            // The hop: up and back over the quarter second.
            float hop = MathF.Sin(t * MathF.PI) * bounceModifier * moveSign[i];
            var p = Vector2.Lerp(moveFrom[i], moveTo[i], t);
            // Exactly on the slot at the end: the sine's rounding would leave the card a hair off, and the next
            // update would send it hopping to its own slot again (and the screen laid out anew every frame).
            placingTrans[i].anchoredPosition = t >= 1f ? moveTo[i] : new Vector2(p.X + hop, p.Y);
        }
    }
}
