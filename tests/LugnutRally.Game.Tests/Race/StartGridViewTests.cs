/*
 * Starts a race on three levels and checks, once the game logic reports ready, that no rival
 * stands between the player's car and the chase camera. The test steps the headless host through
 * the intro, a held press on the screen and the wait for the start. It then measures how far each
 * rival lies along and across the flat line from player to camera.
 */
using System.Numerics;
using LugnutRally.Game.Race;
using LugnutRally.Game.Tests.Track.ArtKits;
using Xunit;

namespace LugnutRally.Game.Tests.Race;

/// <summary>What the chase camera sees of the grid when the race starts.</summary>
[Collection("Serial")]
public class StartGridViewTests
{
    [Theory]
    [InlineData("Game", -1)]
    [InlineData("Game_Endless", 8)]
    [InlineData("Kestrel Gulch Endless", 17)]
    public void No_rival_sits_between_the_player_and_the_chase_camera_at_go(string scene, int levelIndex)
    {
        // A negative index picks the plain race harness, which ignores the scene name.
        var host = levelIndex < 0 ? new RaceHarness().Host : new ArtKitHarness(scene, levelIndex).Host;
        var player = Car.currentPlayer!;
        Assert.True(host.RunUntil(() => player.FinishedIntro, 600), "the intro never finished");
        host.Hold(host.Frame, RaceHarness.ScreenCentre, 20);
        Assert.True(host.RunUntil(() => GameLogic.instance!.isReady, 2000), "the race never started");
        var camera = player.chaseCam!.CurrentCameraPosition();
        var playerPos = player.transform.position;
        var back = camera - playerPos;
        back.Y = 0f;
        float reach = back.Length();
        back = Vector3.Normalize(back);
        foreach (var rival in GameLogic.instance!.currentCars!)
        {
            if (rival == player) continue;
            var d = rival.transform.position - playerPos;
            d.Y = 0f;
            // Splits the offset along the unit vector: with the camera 6 behind, a rival 4 behind
            // and 1 aside fails, and one 3 aside passes.
            float along = Vector3.Dot(d, back);
            float across = (d - along * back).Length();
            // A car in the player's lane, nearer than the camera: it fills the bottom of the picture.
            Assert.False(along > 0f && along < reach + 2f && across < 1.5f,
                rival.name + " lane " + rival.previousNode!.lane + "/" + rival.previousNode.name + " player " + player.previousNode!.lane + "/" + player.previousNode.name + " sits " + along + " behind the player, " + across + " across; the camera is " + reach + " behind");
        }
    }
}
