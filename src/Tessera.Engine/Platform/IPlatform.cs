namespace Tessera.Engine;

/// <summary>
/// What a host needs from the machine it runs on: a screen to draw on, input, sound and the app events.
/// The headless platform (tests, tools) and the Raylib window implement it.
/// </summary>
public interface IPlatform : IDisposable
{
    /// <summary>Screen (window) size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The platform's sound output; the silent one where there is none.</summary>
    IAudioBackend Audio { get; }

    /// <summary>Measures a line of text in pixels at a font size in pixels (width, height).</summary>
    System.Numerics.Vector2 MeasureText(string text, float fontSize, bool bold);

    /// <summary>
    /// Collects what happened since the last call: input events in order, and the app events
    /// (focus lost or gained, close requested).
    /// </summary>
    void PollEvents(List<InputEvent> input, out PlatformSignals signals);

    /// <summary>Draws one frame.</summary>
    void Render(DrawList list);

    /// <summary>Seconds since the last frame as the platform measured it (vsync paced where it has a window).</summary>
    float FrameTime { get; }

    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Asks for a screen (window) of this size; a replay asks for the size it was recorded at. A platform that cannot change it ignores the request.</summary>
    void RequestScreenSize(int width, int height) { }

    /// <summary>
    /// A picture has just been loaded by resource path. A window uploads it here, while the scene that wants
    /// it is built, so that the frame first drawing it does not wait for the upload; the headless platform
    /// has nothing to do.
    /// </summary>
    void PrepareSprite(Sprite sprite) { }

    /// <summary>Writes the last drawn frame as a PNG. Returns false where there is nothing to capture.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Shows the pointing hand over something that can be pressed, the usual arrow otherwise.</summary>
    void SetHandCursor(bool hand) { }
}

/// <summary>App events reported by <see cref="IPlatform.PollEvents"/>.</summary>
public struct PlatformSignals
{
    public bool FocusLost;
    public bool FocusGained;
    public bool CloseRequested;
}
