/*
 * Builds the texture and font caches, the renderer, audio, probe and input poller around a window
 * the caller passes in. It takes over that window, since Dispose closes it with the rest.
 */
using Tervalor.Engine.Raylib;

namespace Tervalor.Desktop;

/// <summary>The raylib side of the program, bundled: the window and everything that needs it open.</summary>
public sealed class DesktopBackend : IDisposable
{
    public DesktopBackend(DesktopWindow window, string assetRoot, IBackendLog log)
    {
        Window = window;
        AssetRoot = assetRoot;
        Log = log;
        // Both caches come before the renderer because its constructor takes them.
        Textures = new TextureCache(assetRoot, log);
        Fonts = new FontCache(assetRoot, log);
        Renderer = new QuadRenderer(Textures, Fonts);
        Audio = AudioSystem.Start(assetRoot, log);
        Probe = new ViewProbe();
    }

    public DesktopWindow Window { get; }
    public string AssetRoot { get; }
    public IBackendLog Log { get; }
    public TextureCache Textures { get; }
    public FontCache Fonts { get; }
    public QuadRenderer Renderer { get; }
    public AudioSystem Audio { get; }
    public ViewProbe Probe { get; }
    public InputPoller Input { get; } = new();

    public void Dispose()
    {
        // The window is disposed last, so audio and the caches are released while it still exists.
        Probe.Dispose();
        Audio.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        Window.Dispose();
    }
}
