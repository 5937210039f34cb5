using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>A slider that sets the main camera's orthographic size.</summary>
public sealed class CameraZoom : Component
{
    public Slider? cameraSizeSlider;

    private Camera? mainCamera;

    protected override void OnStart()
    {
        mainCamera = Host.Rendering.MainCamera;
        cameraSizeSlider.OrNone()?.OnValueChanged.AddListener(_ => OnCameraSizeChanged());
    }

    public void OnCameraSizeChanged()
    {
        if (mainCamera.OrNone() is not { } camera || cameraSizeSlider.OrNone() is not { } slider)
            return;
        // A slider reaching zero must not break the view.
        if (slider.Value > 0f && float.IsFinite(slider.Value))
            camera.OrthographicSize = slider.Value;
    }
}
