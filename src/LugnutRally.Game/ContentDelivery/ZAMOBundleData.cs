namespace LugnutRally.Game.ContentDelivery;

/// <summary>One bundle of the content list.</summary>
public sealed class ZAMOBundleData
{
    public string fileName = "";
    public string assetVersion = "";
    public string? status;
    public string url = "";
    public string screenSize = "";
    public long fileSize;

    public override string ToString() => fileName + " v" + assetVersion + " (" + screenSize + ", " + fileSize + " bytes)";
}

/// <summary>A looked-up asset kept by the saved-object cache, and whether it came from the built-in copies.</summary>
public readonly record struct SavedObject(object savedObject, bool fromResources);

/// <summary>A no-argument notification; subscribers are added and never removed.</summary>
public delegate void OnLoadingComplete();

/// <summary>Identifies the content build; nothing in the game reads it.</summary>
public static class CurrentBundleVersion
{
    public const string Version = "1.8";
    public const string BuildDate = "2026-04-02";
}
