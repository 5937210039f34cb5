using Tervalor.Engine;
using Tervalor.Engine.Util;

namespace Tervalor.Game;

/// <summary>
/// The battle manager. This file holds only what power, cooldowns and the slot catalogue need from it: the single
/// instance, the enemy's power copy and the hex colour helper; the rest of the manager lives in other files of
/// this partial class.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The live manager of the battle, or null (or a dead one from an earlier scene: test with IsAlive).</summary>
    public static GameManager? instance;

    /// <summary>The enemy's power as of the last refill tick; the enemy's controller decides by it.</summary>
    public float rightPower;

    protected override void OnCreate()
    {
        // A later copy destroys its own object; the first manager stays.
        _ = SingleInstance.Claim(ref instance, this);
    }

    /// <summary>Parses "#" + <paramref name="hex"/> as an HTML colour; opaque white when it does not parse.</summary>
    public static Color HexToColor(string? hex) =>
        HtmlColor.TryParse("#" + hex, out var color) ? color : new Color(1f, 1f, 1f, 1f);
}
