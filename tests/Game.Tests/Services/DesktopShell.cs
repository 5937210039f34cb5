using Tervalor.Engine.Hosting;

namespace Tervalor.Game.Tests.Services;

/// <summary>
/// The null backend with a desktop's clipboard and browser that remember what they were given: the clipboard takes
/// text unless told to refuse, the browser takes web addresses as the desktop backend does.
/// </summary>
internal sealed class DesktopShell(bool clipboardWorks = true, bool browserWorks = true) : IBackend, IClipboard, IUrlOpener
{
    private readonly NullBackend inner = new(Paths.Assets);

    public string? Clipboard { get; private set; }

    public List<string> Opened { get; } = [];

    public IGraphics Graphics => inner.Graphics;

    public IInputSource Input => inner.Input;

    public IAudioOutput Audio => inner.Audio;

    public IClock Clock => inner.Clock;

    public IAssetLoader Assets => inner.Assets;

    public bool SetClipboardText(string text)
    {
        if (!clipboardWorks)
            return false;
        Clipboard = text;
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!browserWorks || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return false;
        Opened.Add(url);
        return true;
    }

    public void Dispose() => inner.Dispose();
}
