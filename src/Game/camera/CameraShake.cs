using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// On the main camera: a short shake of the view when a heavy blast goes off, stronger for bigger and nearer
/// blasts. It displaces only what is drawn, so following, dragging and the camera's resting place are untouched.
/// The player can switch it off (the stored setting "CameraShakeOff" = 1).
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Blasts of a smaller radius (small-arms hits, tank shells, grenades) do not shake the view.</summary>
    public const float HeavyRadius = 3f;

    /// <summary>View displacement per unit of blast radius, and the most any blast gives (world units).</summary>
    public const float AmplitudePerRadius = 0.025f;

    public const float MaxAmplitude = 0.3f;

    /// <summary>Game seconds a shake takes to die away.</summary>
    public const float Duration = 0.35f;

    private Camera? view;
    private float amplitude;
    private float left;

    /// <summary>The strength of the running shake (world units), 0 when still.</summary>
    public float Amplitude => left > 0f ? amplitude * (left / Duration) : 0f;

    protected override void OnStart() => view = GetComponent<Camera>();

    /// <summary>Shakes the main camera of <paramref name="host"/> for a blast at <paramref name="centre"/>: by its
    /// radius, fading out with the blast's distance beyond the view's edge.</summary>
    public static void ForBlast(Host host, Vector2 centre, float radius)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (radius < HeavyRadius || host.Rendering.MainCamera is not { } camera || camera.GetComponent<CameraShake>() is not { } shake)
            return;
        var reach = camera.HalfWidth + radius;
        var away = MathF.Abs(centre.X - camera.Transform.Position.X);
        var falloff = Math.Clamp(1f - ((away - camera.HalfWidth) / reach), 0f, 1f);
        shake.Shake(MathF.Min(MaxAmplitude, radius * AmplitudePerRadius) * falloff);
    }

    /// <summary>Starts a shake of <paramref name="strength"/> world units, unless a stronger one runs.</summary>
    public void Shake(float strength)
    {
        if (!(strength > 0f) || Host.Store.GetInt(PersistentKeys.CameraShakeOff) == 1 || strength <= Amplitude)
            return;
        amplitude = strength;
        left = Duration;
    }

    protected override void OnFrame()
    {
        if (view == null || left <= 0f)
            return;
        left -= Time.DeltaTime;
        if (left <= 0f)
        {
            view.ViewOffset = Vector2.Zero;
            return;
        }
        // Smooth noise from the clock, not the battle's random source: a shake must never change a replay.
        var t = (float)Time.GameTime;
        var a = Amplitude;
        view.ViewOffset = new Vector2(MathF.Sin(t * 83f) * a, MathF.Sin((t * 97f) + 1.3f) * a * 0.6f);
    }

    protected override void OnDisabled()
    {
        left = 0f;
        if (view.IsAlive())
            view.ViewOffset = Vector2.Zero;
    }
}
