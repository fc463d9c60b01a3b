namespace LugnutRally.Engine.Raylib.Audio;

public enum EventSoundKind { Silent, OneShot, Loop, EngineHum }

/// <summary>How the host sounds an audio event that has no sound file: its kind and recipe.</summary>
public readonly record struct EventSound(EventSoundKind Kind, SoundRecipe? Recipe)
{
    public static EventSound For(string eventName)
    {
        // The engine loops are continuous hums whose pitch follows the "RPM" parameter.
        if (eventName is "SFX/Engine" or "SFX/Engine/Lightning" or "SFX/Engine/RevMini/AccelMeter")
            return new(EventSoundKind.EngineHum, null);
        var recipe = SoundRecipes.ForEvent(eventName);
        if (recipe == null) return new(EventSoundKind.Silent, null);
        return new(eventName.EndsWith("Loop", StringComparison.Ordinal) ? EventSoundKind.Loop : EventSoundKind.OneShot, recipe);
    }
}
