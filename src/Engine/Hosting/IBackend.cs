namespace Tervalor.Engine.Hosting;

/// <summary>
/// Everything the engine needs from a platform: drawing, input, sound, a clock and an asset loader. Extra
/// abilities (a window, screenshots) are separate interfaces the backend may also implement; ask with
/// <see cref="Host.GetCapability{T}"/>. The backend never calls game code and drawing never changes state.
/// </summary>
public interface IBackend : IDisposable
{
    IGraphics Graphics { get; }

    IInputSource Input { get; }

    IAudioOutput Audio { get; }

    IClock Clock { get; }

    IAssetLoader Assets { get; }
}

/// <summary>Draws the host's scene at step 8 of the frame.</summary>
public interface IGraphics
{
    void Render(Host host);
}

/// <summary>Polls devices into the engine's input state at step 1 of the frame.</summary>
public interface IInputSource
{
    void Poll(Host host);
}

/// <summary>Plays what the engine's audio sources ask for, after drawing.</summary>
public interface IAudioOutput
{
    void Update(Host host);
}

/// <summary>Monotonic real time in seconds.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>Loads assets by resource path (no extension); null when there is no such asset.</summary>
public interface IAssetLoader
{
    Sprite? LoadSprite(string path);

    SoundClip? LoadSound(string path);

    FontAsset? LoadFont(string path);
}

/// <summary>Optional: a window the player can close.</summary>
public interface IWindowBackend
{
    bool CloseRequested { get; }

    int Width { get; }

    int Height { get; }
}

/// <summary>Optional: saving what was last drawn.</summary>
public interface IScreenshotBackend
{
    void SaveScreenshot(string path);
}

/// <summary>Optional: the desktop's text clipboard.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system refused it.</summary>
    bool SetClipboardText(string text);
}

/// <summary>Optional: opening a web page in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the browser; false when it is not a web address or nothing took it.</summary>
    bool OpenUrl(string url);
}
