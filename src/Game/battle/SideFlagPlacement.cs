using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Puts a side flag behind its home base once the field has laid itself out: behind the base of the segment
/// tagged <see cref="segmentTag"/>, <see cref="offsetX"/> away along the field, at the height of the stop points.
/// </summary>
public class SideFlagPlacement : Component
{
    public string segmentTag = Tags.FirstMap;
    public float offsetX = -3f;
    public float offsetY = 1f;

    protected override void OnStart()
    {
        var basepref = Host.FindWithTag(segmentTag)?.FindChild(Tags.BasePref);
        if (basepref == null)
        {
            Log.Warning($"No base under the object tagged \"{segmentTag}\"; \"{SceneObject.Name}\" stays where it is.");
            return;
        }
        var p = basepref.Transform.Position;
        Transform.Position = new Vector3(p.X + offsetX, p.Y + offsetY, 0f);
    }
}
