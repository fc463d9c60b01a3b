using LugnutRally.Engine.Raylib.Audio;
using LugnutRally.Engine.Raylib.Rendering;
using LugnutRally.Engine.Raylib.Text;

namespace LugnutRally.Engine.Raylib;

/// <summary>The window's drawing, text and sound services, alive while the window is open.</summary>
public sealed class HostServices(FontLibrary fonts, SceneRenderer renderer, AudioOutput audio)
{
    public FontLibrary Fonts { get; } = fonts;
    public SceneRenderer Renderer { get; } = renderer;
    public AudioOutput Audio { get; } = audio;
    /// <summary>Draws the engine's UI canvases over the 3D picture.</summary>
    public Ui.UiPainter Ui { get; } = new(fonts) { Counters = renderer.Counters };
}
