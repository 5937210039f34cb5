using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>A missile that flies at a constant speed along its own x axis for 5 s (its burst is the bomb's).</summary>
public sealed class RocketScript : Component
{
    public const string LaunchSound = "Sounds/AllSounds/sndrocket";
    public const float Lifetime = 5f;

    /// <summary>Only launches near the ground are heard.</summary>
    public const float SoundBelowY = 3f;

    public float speed;

    protected override void OnStart()
    {
        Blast.CreateEffect(Host, BulletScript.DustEffect, Blast.AtEffectDepth(Transform.Position));
        if (Transform.Position.Y < SoundBelowY)
            Blast.PlayOnEffectsSource(Host, LaunchSound, 1f);
        Destroy(SceneObject, Lifetime);
    }

    protected override void OnPhysicsStep() => Transform.Position += Transform.Right * (speed * Time.DeltaTime);
}
