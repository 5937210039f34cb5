namespace Tervalor.Game;

/// <summary>A camera component that keeps the camera's x between two limits; the battlefield sets them once it
/// knows the field's ends.</summary>
public interface IDragLimits
{
    void SetDragLimits(float leftLimit, float rightLimit);
}
