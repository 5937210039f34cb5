using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Audio;

namespace Tervalor.Game;

/// <summary>
/// The battlefield life behind a menu that draws its own ground (the troops screen): objects passing in the distance
/// and distant gunfire, as in the battle. The stretch they pass over is marked "firstmap" and "lastmap" (where the
/// passing objects start from, and the height they fly above), unless the scene has them already. Menus built on
/// <see cref="MenuBackdrop.Battlefield"/> have all this from the battlefield.
/// </summary>
public static class MenuAmbience
{
    public const string PassingName = BattlefieldBuilder.PassingName;
    public const string GunfireName = BattlefieldBuilder.GunfireName;

    /// <summary>The gunfire's height above the walking line, as in the battle.</summary>
    public const float GunfireAboveGround = BattlefieldBuilder.GunfireY - MapManagerScript.SegmentY;

    /// <summary>Builds the ambience into the scene being built, for ground whose walking line is at
    /// <paramref name="groundY"/>, objects passing between <paramref name="leftEnd"/> and <paramref name="rightEnd"/>.</summary>
    public static void Build(Host host, float groundY, float leftEnd, float rightEnd)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.FindWithTag(Tags.FirstMap) == null)
        {
            new SceneObject(host, "FirstMap") { Tag = Tags.FirstMap }.Transform.Position = new Vector3(leftEnd, groundY, 0f);
        }

        if (host.FindWithTag(Tags.LastMap) == null)
        {
            new SceneObject(host, "LastMap") { Tag = Tags.LastMap }.Transform.Position = new Vector3(rightEnd, groundY, 0f);
        }

        if (host.FindWithTag(Tags.AudioSource) == null)
        {
            var effects = new SceneObject(host, Tags.AudioSource) { Tag = Tags.AudioSource };
            effects.AddComponent<AudioSource>(a => a.PlayOnStart = false);
        }

        var passing = SceneryTemplates.PassingObjects(host);
        new SceneObject(host, PassingName).AddComponent<BackgroundScript>(b => b.bgObjects = passing);
        var gunfire = new SceneObject(host, GunfireName);
        gunfire.Transform.Position = new Vector3(0f, groundY + GunfireAboveGround, 0f);
        gunfire.AddComponent<BgShootScript>();
    }
}
