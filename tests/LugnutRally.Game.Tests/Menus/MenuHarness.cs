using LugnutRally.Engine.Diagnostics;
using LugnutRally.Engine.Headless;
using LugnutRally.Engine.Scenes;
using LugnutRally.Engine.Storage;
using LugnutRally.Game.Authoring;
using LugnutRally.Game.ContentDelivery;
using LugnutRally.Game.Menus;
using LugnutRally.Game.Menus.Startup;

namespace LugnutRally.Game.Tests.Menus;

/// <summary>
/// The game's scenes on a headless host with an empty store and the content service switched off
/// (a test may switch it on and set its flags); the menu scene built, its sounds recorded.
/// </summary>
public sealed class MenuHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public RecordingMenuAudio Audio { get; } = new();
    public RecordingLogSink LogLines { get; } = new();
    public AssetBundleLoader Service { get; }

    public MenuHarness(Action? beforeMenu = null)
    {
        GameStatics.Reset();
        SettingsStore.Use(new InMemorySettingsBackend());
        // A player past the first-start age gate, so the menu flows are not covered by it.
        LugnutRally.Game.Progress.SettingsKeys.userAge.Set(30);
        Log.AddSink(LogLines);
        Host = new HeadlessHost();
        GameScenes.RegisterAll(Host.Runtime.Scenes);
        Service = AssetBundleLoader.CreateInScene(forceNoOTA: true);
        beforeMenu?.Invoke();
    }

    public MenuLogic Menu => MenuLogic.instance!;
    public OTAPopup Popup => OTAPopup.instance!;
    public string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>Builds the menu scene and runs its first frame with the sounds recorded.</summary>
    public MenuHarness OpenMenu()
    {
        Host.LoadScene(MenuScene.Name);
        Menu.audio = Audio;
        Host.Step();
        return this;
    }

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        SettingsStore.Reset();
        GameStatics.Reset();
    }
}
