using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>A thrown hand grenade: after its fuse it hurts every unit close by and is switched off (not pushed,
/// not removed).</summary>
public sealed class GrenadeScript : Component
{
    public const float Fuse = 3f;
    public const float Radius = 1.8f;
    public const int Power = 100;
    public const string Effect = "explotion_grenade";

    protected override void OnStart() => CallLater(nameof(Explode), Fuse);

    public void Explode()
    {
        var at = Transform.Position;
        Blast.Damage(Host, new Vector2(at.X, at.Y), Radius, Power);
        Blast.CreateEffect(Host, Effect, at);
        SceneObject.SetActive(false);
    }
}
