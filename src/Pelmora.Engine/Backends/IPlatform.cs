using Pelmora.Engine.Audio;
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Backends;

/// <summary>A backend: window (or none), clock, input, graphics and audio.</summary>
public interface IPlatform : IDisposable
{
    string Name { get; }

    bool IsHeadless { get; }

    IGraphics Graphics { get; }

    IAudioDevice Audio { get; }

    bool ShouldClose { get; }

    void Initialize(PlatformOptions options);

    /// <summary>Polls window events, feeds <see cref="Input"/> and <see cref="Screen"/>; returns real seconds since the last frame.</summary>
    float BeginFrame();

    /// <summary>Called between BeginFrame and EndFrame with the frame drawn into <see cref="Graphics"/>.</summary>
    void BeginDraw();

    void EndFrame();

    /// <summary>Saves the last drawn frame as PNG; false when there is nothing to save (headless).</summary>
    bool SaveScreenshot(string path);
}
