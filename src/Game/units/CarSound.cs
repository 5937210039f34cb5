using Tervalor.Engine;
using Tervalor.Engine.Audio;
using Tervalor.Engine.Physics;

namespace Tervalor.Game;

/// <summary>The engine noise of a carrier, panzer or tank: a loop whose volume follows the machine's speed.</summary>
public sealed class CarSound : Component
{
    public const string TankClip = "Sounds/AllSounds/sndtank";
    public const string CarClip = "Sounds/AllSounds/sndcar";

    /// <summary>The machines that sound like tanks (names without "(Clone)"); every other one sounds like a car.</summary>
    public static IReadOnlyList<string> TankSounding { get; } =
        ["tank_type1", "tank_type2", "tank_type3", "tank_type4", "tank_type5", "panzer_type2", "panzer_type4"];

    private const float maxSpeed = 5f;
    private const float speedVolumeFactor = 0.9f;

    private AudioSource? audioSource;
    private Rigidbody? body;
    private SoundClip? engineClip;

    public AudioSource? Source => audioSource;

    public static bool IsTank(string? name) => TankSounding.Contains(HealthBarScript.UnitName(name));

    /// <summary>The loop's volume at <paramref name="speed"/> (before the source limits it to 0 … 1).</summary>
    public static float VolumeAt(float speed)
    {
        if (speed <= 0f)
            return 0f;
        var volume = speed > maxSpeed ? 5f : speed / maxSpeed;
        return volume + (speed * speedVolumeFactor);
    }

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a => a.PlayOnStart = false);
        audioSource.Loop = true;
        body = GetComponent<Rigidbody>();
        engineClip = Host.Resources.LoadSound(IsTank(Name) ? TankClip : CarClip);
        audioSource.Clip = engineClip;
        audioSource.Play();
    }

    protected override void OnFrame()
    {
        if (audioSource == null)
            return;
        var speed = body.IsAlive() ? body.Velocity.Length() : 0f;
        audioSource.Volume = VolumeAt(speed);
    }
}
