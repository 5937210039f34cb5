using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// A flag: on a base, which side holds it (the picture lives on the sprite under the child "FlagSquare"; the
/// base's stop points capture it). On the objects tagged "leftflag" and "rightflag" behind the two home bases,
/// a soldier of the other side that reaches it ends the battle at once.
/// </summary>
public class FlagScript : Component
{
    public const string FlagSquareName = "FlagSquare";

    /// <summary>"left", "right", or "null" before the battlefield assigns it.</summary>
    public string owner = Sides.None;

    public bool gameFinish;

    /// <summary>
    /// The side whose flag change ran last ("left"/"right"); before any change, the owner the battlefield gave.
    /// Only read when both sides fight under the same picture (a player with no country against the computer),
    /// where the picture cannot tell who holds the base.
    /// </summary>
    public string HeldBy
    {
        get => heldBy ?? owner;
        set => heldBy = value;
    }

    private string? heldBy;

    /// <summary>The renderer showing the country picture (the first one under "FlagSquare"), or null.</summary>
    public SpriteRenderer? PictureRenderer =>
        SceneObject.FindChild(FlagSquareName)?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>The name of the country picture shown now ("Spain", "EmptyFlag"), or null.</summary>
    public string? PictureName => PictureRenderer?.SpriteName;

    protected override void OnTrigger(Engine.Physics.Collider other)
    {
        var unit = other.SceneObject;
        if (gameFinish || !unit.Name.Contains("soldier", StringComparison.Ordinal))
            return;
        var manager = GameManager.instance;
        if (SceneObject.CompareTag(Tags.RightFlag) && unit.CompareTag(Sides.Left))
        {
            gameFinish = true;
            if (manager.IsAlive())
                manager.GameOver(true);
        }
        else if (SceneObject.CompareTag(Tags.LeftFlag) && unit.CompareTag(Sides.Right))
        {
            gameFinish = true;
            if (manager.IsAlive())
                manager.GameOver(false);
        }
    }
}
