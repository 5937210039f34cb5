using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// A passing ground vehicle: whatever height it was sent past at, its picture drives along the far ground line,
/// just behind the front edge of the field, so that it never floats beside the bunkers.
/// </summary>
public sealed class HorizonDrive : Component
{
    /// <summary>How far below the field's walking line the wheels run: the field's front edge hides the tyres.</summary>
    public const float Sink = 0.12f;

    /// <summary>The picture that drives; its pivot is at its centre.</summary>
    public SceneObject? body;

    /// <summary>Half the picture's height, world units.</summary>
    public float halfHeight;

    private static readonly SceneLookup FirstMap = SceneLookup.ByTag(Tags.FirstMap)
        .Optional("a menu backdrop without a battlefield drives on the battle's ground height");

    // Set at creation too, so that not even the first frame shows it at the height it was sent at.
    protected override void OnCreate() => Settle();

    protected override void OnStart() => Settle();

    private void Settle()
    {
        if (!body.IsAlive())
        {
            return;
        }

        var groundY = FirstMap.Find(Host)?.Transform.Position.Y ?? MapManagerScript.SegmentY;
        var p = body.Transform.Position;
        body.Transform.Position = new Vector3(p.X, groundY - Sink + halfHeight, p.Z);
    }
}
