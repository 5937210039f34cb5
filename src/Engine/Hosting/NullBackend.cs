using System.Diagnostics;

namespace Tervalor.Engine.Hosting;

/// <summary>A clock that only moves when told to (tests, headless runs).</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += Math.Max(0, seconds);
}

/// <summary>The wall clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>
/// The backend that draws and plays nothing. Its asset loader knows the names and sizes of the files under an
/// assets folder (or nothing without one).
/// </summary>
public sealed class NullBackend : IBackend, IGraphics, IInputSource, IAudioOutput
{
    public NullBackend(string? assetsRoot = null)
    {
        Assets = assetsRoot == null ? new EmptyAssetLoader() : new FileAssetLoader(assetsRoot);
    }

    public IGraphics Graphics => this;

    public IInputSource Input => this;

    public IAudioOutput Audio => this;

    public ManualClock ManualClock { get; } = new();

    public IClock Clock => ManualClock;

    public IAssetLoader Assets { get; }

    /// <summary>Frames drawn (that is, not drawn) so far.</summary>
    public long RenderCount { get; private set; }

    public void Render(Host host) => RenderCount++;

    public void Poll(Host host)
    {
    }

    public void Update(Host host)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>A loader that has no assets at all.</summary>
public sealed class EmptyAssetLoader : IAssetLoader
{
    public Sprite? LoadSprite(string path) => null;

    public SoundClip? LoadSound(string path) => null;

    public FontAsset? LoadFont(string path) => null;
}
