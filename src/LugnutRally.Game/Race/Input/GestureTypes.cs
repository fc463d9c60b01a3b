namespace LugnutRally.Game.Race;

/// <summary>What one press of the screen (or one key or pad button) amounts to.</summary>
public enum GestureTypes { None = 0, SwipeUp = 1, SwipeLeft = 2, SwipeRight = 3, SwipeDown = 4, Tap = 5 }
