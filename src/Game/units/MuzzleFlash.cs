using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The flash at a gun's mouth when it fires: a tongue of flame and a few sparks along the shot's direction, gone
/// after a few frames. It rides with the muzzle it came from, so a moving tank does not leave it behind.
/// </summary>
public sealed class MuzzleFlash : Component
{
    public const string TemplatePath = EffectTemplates.ExplotionFolder + EffectTemplates.MuzzleFlash;

    /// <summary>Game seconds a flash shows.</summary>
    public const float Lifetime = 0.07f;

    /// <summary>The child of a gun that marks its mouth, where the art has one.</summary>
    public const string MuzzleChild = "Muzzle";

    private SceneObject? muzzle;

    /// <summary>A flash at <paramref name="gun"/>'s mouth (its "Muzzle" child, or the gun itself), pointing along
    /// the gun's x axis as its bullets fly.</summary>
    public static SceneObject? At(SceneObject? gun, float size)
    {
        if (!gun.IsAlive())
            return null;
        var mouth = gun.FindChild(MuzzleChild) ?? gun;
        var right = gun.Transform.Right;
        return At(gun.Host, mouth, MathF.Atan2(right.Y, right.X) * (180f / MathF.PI), size);
    }

    /// <summary>A flash at <paramref name="mouth"/> pointing at <paramref name="degrees"/> (counter-clockwise from +x).</summary>
    public static SceneObject? At(Host host, SceneObject mouth, float degrees, float size)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(mouth);
        var p = mouth.Transform.Position;
        var flash = host.Create(host.Resources.LoadTemplate(TemplatePath), new Vector3(p.X, p.Y, p.Z - 0.01f), Rotation.Euler(0f, 0f, degrees));
        if (flash == null)
            return null;
        flash.Transform.LocalScale = new Vector3(size, size, 1f);
        if (flash.GetComponent<MuzzleFlash>() is { } f)
            f.muzzle = mouth;
        return flash;
    }

    protected override void OnStart() => Destroy(SceneObject, Lifetime);

    protected override void OnAfterFrame()
    {
        if (muzzle.IsAlive())
        {
            var p = muzzle.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.01f);
        }
    }
}
