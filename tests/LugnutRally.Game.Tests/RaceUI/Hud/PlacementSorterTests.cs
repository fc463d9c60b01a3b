/*
 * Checks that placement cards move to the slot of their car's place and land on it exactly. Make
 * builds a canvas with two cards, a sorter and two registered cars, then runs one frame. The test
 * swaps the cars' places and compares card positions with slot positions, both after the move and
 * while the places hold. Static race state is reset at the start, so the class belongs to the
 * "Serial" collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.UI;
using LugnutRally.Game.Race;
using LugnutRally.Game.RaceUI;
using Xunit;

namespace LugnutRally.Game.Tests.RaceUI;

[Collection("Serial")]
public sealed class PlacementSorterTests
{
    // Two cards and two cars nothing drives; the places are set by hand.
    private static (HeadlessHost host, PlacementSorter sorter, Car[] cars) Make()
    {
        RaceHarness.ResetStatics();
        PlacementSorter.ResetForTests();
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        var cards = new UIRect[2];
        for (int i = 0; i < 2; i++)
            cards[i] = UIRect.Create("Card" + i, canvas.transform, new Vector2(0.5f), new Vector2(i % 2 == 0 ? 11.9f : -11.9f, 200 - 58 * i), new Vector2(76, 52));
        var go = new GameObject("Placings", canvas.transform);
        // Kept inactive until placingTrans is filled, so the sorter first becomes active with its
        // cards already in place.
        go.SetActive(false);
        var sorter = go.AddComponent<PlacementSorter>();
        sorter.placingTrans = cards;
        go.SetActive(true);
        var cars = new Car[2];
        for (int i = 0; i < 2; i++)
        {
            cars[i] = new GameObject("Car" + i).AddComponent<Car>();
            // Places count from 1, and card i is expected to follow car i, the order in which the
            // cars are registered.
            cars[i].SetPlacing(i + 1);
            sorter.RegisterPlayer(cars[i], isAI: true, "Rival" + i);
        }
        host.Step();
        return (host, sorter, cars);
    }

    [Fact]
    public void A_card_ends_its_hop_on_its_slot_and_stays_there_until_its_place_changes()
    {
        var (host, sorter, cars) = Make();
        cars[0].SetPlacing(2);
        cars[1].SetPlacing(1);
        sorter.UpdatePlacings();
        host.Run(20);
        // Place 2 reads slot index 1, so card 0 must now be on the second slot; the comparison has
        // no tolerance.
        for (int i = 0; i < 2; i++) Assert.Equal(sorter.placingPositions[cars[i].currentPlacing - 1], sorter.placingTrans[i].anchoredPosition);

        // The places hold: later updates leave the cards where they are, with no hop.
        for (int f = 0; f < 60; f++)
        {
            if (f % 20 == 0) sorter.UpdatePlacings();
            host.Step();
            for (int i = 0; i < 2; i++)
                Assert.True(sorter.placingPositions[cars[i].currentPlacing - 1] == sorter.placingTrans[i].anchoredPosition,
                    $"frame {f}: card {i} at {sorter.placingTrans[i].anchoredPosition}, its slot {sorter.placingPositions[cars[i].currentPlacing - 1]}");
        }
    }
}
