using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Keeps a screen element inside the width a narrow window leaves it: when the canvas is narrower than the element
/// plus <see cref="keepFree"/> (the room its neighbours take, both sides together), the element and its children
/// shrink about its pivot until they fit; on a wide enough window they keep their full size. The canvas is always
/// 1080 units high, so only the width changes from 4:3 to 21:9.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>The element's full width in canvas units.</summary>
    public float width;

    /// <summary>Canvas width kept free for the neighbours, both sides together.</summary>
    public float keepFree;

    /// <summary>The scale the element is shown at.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void OnStart() => Fit();

    protected override void OnFrame() => Fit();

    public void Fit()
    {
        if (width <= 0f)
            return;
        // The canvas's own width: an interface scale makes it fewer units wide than the viewport.
        var canvas = Engine.UI.UiRect.Of(SceneObject).Canvas;
        var canvasWidth = canvas != null ? Host.UI.Viewport.Size.X / canvas.Scale : Host.UI.Viewport.Size.X;
        var room = canvasWidth - keepFree;
        var scale = Math.Clamp(room / width, 0.05f, 1f);
        if (scale == Scale)
            return;
        Scale = scale;
        var z = Transform.LocalScale.Z;
        Transform.LocalScale = new Vector3(scale, scale, z);
    }
}
