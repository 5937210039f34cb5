using Tervalor.Engine;
using Tervalor.Engine.UI;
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
    public static GameManager? instance
    {
        get => GameSession.CurrentOrNull?.gameManager;
        set => GameSession.Current.gameManager = value;
    }

    /// <summary>The enemy's power as of the last refill tick; the enemy's controller decides by it.</summary>
    public float rightPower;

    protected override void OnCreate()
    {
        // A later copy destroys its own object; the first manager stays.
        if (SingleInstance.Claim(ref GameSession.Of(Host).gameManager, this))
        {
            // The field lays itself out before the manager's start and paints its flags from these.
            DecideFlags();
            ResetGameSpeed();
        }
    }

    /// <summary>The slot picture of a unit type; the "SqEmpty" picture for an empty text or one that names no type.</summary>
    public Sprite? GetImage(string? identifier) => Host.Resources.LoadSprite(UnitCatalogue.PicturePathOf(identifier));

    /// <summary>The slot bar the manager binds and presses.</summary>
    public SlotBar SlotBar => slotBar ??= new SlotBar(Host);

    private SlotBar? slotBar;

    /// <summary>
    /// Binds a slot button to what its unit type's slot does: the family's creation on the spawner (the object
    /// tagged "CreateManager"), with the type number or, for units placed by the aiming marker, the aim code.
    /// A text that names no type adds no click action and greys the picture under the button's "ImageSquare".
    /// </summary>
    public void AddListener(Button? button, string? identifier) => SlotBar.BindPress(button, SlotBar.PlanOf(0, identifier));

    /// <summary>The child of a slot button that carries the unit picture.</summary>
    public const string ImageSquareName = "ImageSquare";

    /// <summary>Parses "#" + <paramref name="hex"/> as an HTML colour; opaque white when it does not parse.</summary>
    public static Color HexToColor(string? hex) =>
        HtmlColor.TryParse("#" + hex, out var color) ? color : new Color(1f, 1f, 1f, 1f);
}
