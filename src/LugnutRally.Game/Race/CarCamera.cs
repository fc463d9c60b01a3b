using System.Numerics;
using LugnutRally.Engine.Rendering;
using LugnutRally.Game.GameState;

namespace LugnutRally.Game.Race;

/// <summary>What happened to a car that a camera following it may show.</summary>
public enum CarCameraCue
{
    /// <summary>The race view takes over (after the pre-race shot, after a revive).</summary>
    Shown,
    /// <summary>Another view draws instead (pre-race and end shots); the follower keeps following.</summary>
    Hidden,
    LaneChangedLeft,
    LaneChangedRight,
    /// <summary>Took off under boost.</summary>
    Jumped,
    /// <summary>A knock of some strength (0 to 5).</summary>
    Knocked,
    /// <summary>Hit a rock that ends the race.</summary>
    Crashed,
    /// <summary>A named move of the race ("Default", "FinishMinigame", "Dragrace").</summary>
    Move,
    /// <summary>Entered a drift gate (<see cref="CarCameraEvent.drift"/> None: the drift turned or ended), seen from a height.</summary>
    Drifted,
}

public readonly record struct CarCameraEvent(CarCameraCue cue, int strength = 0, string? move = null, DriftState drift = DriftState.None, Height height = Height.None);

/// <summary>
/// A camera that follows a car: made from the camera template by the player's car, it listens to
/// the car's <see cref="Car.cameraEvent"/>s. The race asks it only where it looks from.
/// </summary>
public interface IChaseCamera
{
    /// <summary>Starts following <paramref name="car"/> and listening to its events.</summary>
    void Follow(Car car);
    /// <summary>The camera the race is seen through, if it has one.</summary>
    Camera? View { get; }
    Vector3 CurrentCameraPosition();
    /// <summary>The rig's heading in degrees (pickups turn to face it).</summary>
    float Heading { get; }
}

/// <summary>A camera shot the player may cut short (the pre-race shot): it jumps to its last frame.</summary>
public interface ISkippableShot
{
    void SkipToEnd();
}
