using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Store;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Menus;

/// <summary>
/// A menu scene of a real run, built by its own builder on a prepared store, driven by pointer and keys.
/// </summary>
internal sealed class MenuScreen : IDisposable
{
    private readonly GameRun run;

    private MenuScreen(GameRun run) => this.run = run;

    public HeadlessHost Host => run.Host;

    public KeyValueStore Store => run.Store;

    /// <summary>Opens a scene made by <paramref name="build"/> (a builder's variant) the same way.</summary>
    public static MenuScreen OpenBuilt(Action<Host> build, Action<KeyValueStore>? prepare = null, double settle = 0.3)
    {
        const string name = "VariantScene";
        return Open(name, prepare, settle, h => h.Scenes.Register(name, build));
    }

    /// <summary>Opens <paramref name="scene"/> after <paramref name="prepare"/> has written the store, and lets it settle.</summary>
    public static MenuScreen Open(string scene, Action<KeyValueStore>? prepare = null, double settle = 1.0) =>
        Open(scene, prepare, settle, null);

    private static MenuScreen Open(string scene, Action<KeyValueStore>? prepare, double settle, Action<Host>? register)
    {
        var run = new GameRun();
        var screen = new MenuScreen(run);
        try
        {
            register?.Invoke(run.Host);
            prepare?.Invoke(run.Store);
            run.Host.Scenes.Loaded += s => screen.Loaded.Add(s.Name);
            run.Host.Scenes.LoadNow(scene);
            run.Host.RunFor(settle);
            return screen;
        }
        catch
        {
            screen.Dispose();
            throw;
        }
    }

    public SceneObject Find(string path) =>
        Host.FindByPath(path, includeInactive: true) ?? throw new InvalidOperationException($"No \"{path}\" in \"{Host.Scenes.ActiveName}\".");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"\"{path}\" has no {typeof(T).Name}.");

    /// <summary>Clicks the element's centre with the pointer and lets the click land.</summary>
    public void Click(string path) => Click(Find(path));

    public void Click(SceneObject element)
    {
        Host.Input.Click(element);
        Host.RunFrames(4);
    }

    public void TapKey(Engine.Input.Key key)
    {
        Host.Input.TapKey(key);
        Host.RunFrames(3);
    }

    /// <summary>Drags the pointer from one screen point to another in small steps, then lets go.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Host.Input.Drag(from, to, steps: 20);
        Host.RunFrames(24);
    }

    /// <summary>The centre of an element in screen pixels.</summary>
    public Vector2 ScreenCentre(string path) => Host.UI.ScreenCenterOf(Find(path));

    public int PlayedCount(string sound) => Host.Audio.Played.Count(p => p.Clip == GameSettings.SoundFolder + sound);

    public void ForgetSounds() => Host.Audio.Recorder.Clear();

    public string Scene => Host.Scenes.ActiveName;

    /// <summary>The scenes loaded so far, in order (the one opened first).</summary>
    public List<string> Loaded { get; } = [];

    public void Dispose() => run.Dispose();
}
