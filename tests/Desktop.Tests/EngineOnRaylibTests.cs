using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Hosting;
using Tervalor.Engine.Raylib;
using Tervalor.Engine.Rendering;

namespace Tervalor.Desktop.Tests;

using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

/// <summary>The engine on the real backend, in a hidden window of the test process.</summary>
[Collection(WindowCollection.Name)]
public class EngineOnRaylibTests
{
    [WindowFact]
    public void AssetsProbeAndSoundGoThroughTheBackend()
    {
        var assets = Path.Combine(Path.GetTempPath(), "tervalor-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        AudioTestFiles.WriteWav(Path.Combine(assets, "Sounds", "beep.wav"), 0.3, 22050);

        using var backend = new RaylibBackend(new WindowOptions { Width = 320, Height = 180, Hidden = true }, assets, ConsoleBackendLog.Instance);
        using var host = new Host(new HostOptions { Backend = backend });
        backend.UseLog(host.Log);
        backend.Open();
        backend.Textures.Register("Test/red", GenImageColor(64, 64, new RlColor(220, 30, 30, 255)));
        backend.Textures.Register("Test/blue", GenImageColor(64, 64, new RlColor(30, 30, 220, 255)));

        // Pictures: known ones have their size and a texture; missing ones are none and one warning.
        var red = host.Resources.LoadSprite("Test/red");
        Assert.NotNull(red);
        Assert.Equal((64, 64), (red.Width, red.Height));
        Assert.Null(host.Resources.LoadSprite("Images/not/there"));
        Assert.Contains(host.Log.Warnings, w => w.Contains("Images/not/there", StringComparison.Ordinal));

        var camObject = new SceneObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = camObject.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.BackgroundColor = new Color(0.1f, 0.6f, 0.1f);
        var block = new SceneObject(host, "Block");
        block.Transform.LocalScale = new Vector3(4, 4, 1); // 2 × 2 units at 128 px per unit, around the origin
        block.AddComponent<SpriteRenderer>().Sprite = red;
        var other = new SceneObject(host, "Other");
        other.Transform.Position = new Vector3(6, 0, 0);
        other.Transform.LocalScale = new Vector3(4, 4, 1);
        other.AddComponent<SpriteRenderer>().Sprite = host.Resources.LoadSprite("Test/blue");
        host.Step(1f / 60f);

        // The sea test's probe: the colour at the centre of the view, whatever else is in the view.
        var centre = camera.SampleViewColor();
        Assert.True(centre.R > 0.8f && centre.G < 0.2f && centre.B < 0.2f, $"centre reads {centre}");
        camObject.Transform.Position = new Vector3(6, 0, -10);
        Assert.True(camera.SampleViewColor().B > 0.8f, "the blue block is at the centre now");
        camObject.Transform.Position = new Vector3(-20, 0, -10);
        var sky = camera.SampleViewColor();
        Assert.True(Math.Abs(sky.G - 0.6f) < 0.02f && sky.R < 0.15f, $"empty view reads {sky}, not the background");

        // Sound: a source's clip plays on a voice of the backend, stops with the source.
        var speaker = new SceneObject(host, "Speaker").AddComponent<AudioSource>();
        speaker.PlayOnStart = false;
        speaker.Clip = host.Resources.LoadSound("Sounds/beep");
        Assert.NotNull(speaker.Clip);
        Assert.Equal(0.3f, speaker.Clip.LengthSeconds, 2);
        host.Step(1f / 60f);
        speaker.Play();
        speaker.PlayOneShot(speaker.Clip, 2f);
        Assert.True(backend.Sound.IsPlaying(0));
        speaker.Stop();
        Assert.False(backend.Sound.IsPlaying(0));
        host.Audio.ListenerVolume = 0;
        Assert.Equal(0f, backend.Sound.MasterVolume);
    }

    // The window's button callback is ours in front of raylib's, so a click shorter than a frame still reaches the
    // engine; a raylib build whose library no longer lists the window system's functions shows here first.
    [WindowFact]
    public void TheOpenWindowTellsEveryButtonChange()
    {
        var log = new RecordingLog();
        using var backend = new RaylibBackend(new WindowOptions { Width = 160, Height = 90, Hidden = true }, Path.GetTempPath(), log);
        backend.Open();
        Assert.True(MouseButtonLog.HooksOpenWindow, string.Join("\n", log.Warnings));
    }
}
