using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// Sizes the world map's camera so that every corner of the view stays within <see cref="reach"/> of its centre:
/// the flags' distance culling switches off what lies farther, and no flag on the screen may vanish. Up to
/// <see cref="maxSize"/> (half the view's height) on ordinary screens, less on very wide ones.
/// </summary>
public sealed class MapViewSize : Component
{
    public float maxSize = 4.2f;
    public float reach = 8.55f;

    protected override void OnStart() => Fit();

    protected override void OnFrame() => Fit();

    public void Fit()
    {
        if (GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        var aspect = camera.Aspect;
        var size = MathF.Min(maxSize, reach / MathF.Sqrt(1f + (aspect * aspect)));
        if (size > 0f && MathF.Abs(camera.OrthographicSize - size) > 1e-4f)
        {
            camera.OrthographicSize = size;
        }
    }
}
