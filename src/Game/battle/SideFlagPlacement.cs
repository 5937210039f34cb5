using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Puts a side flag behind its home base once the field has laid itself out: behind the base of the segment
/// <see cref="homeBase"/> finds, <see cref="offsetX"/> away along the field, at the height of the stop points.
/// </summary>
public class SideFlagPlacement : Component
{
    /// <summary>The base the flag stands behind (set in the scene).</summary>
    public SceneLookup homeBase = SceneLookup.ByTag(Tags.FirstMap).Child(Tags.BasePref);
    public float offsetX = -3f;
    public float offsetY = 1f;

    protected override void OnStart()
    {
        var basepref = homeBase.Find(Host);
        if (basepref == null)
        {
            Log.Warning($"No {homeBase}; \"{SceneObject.Name}\" stays where it is.");
            return;
        }
        var p = basepref.Transform.Position;
        Transform.Position = new Vector3(p.X + offsetX, p.Y + offsetY, 0f);
    }
}
