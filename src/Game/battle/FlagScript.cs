using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>
/// A base's flag: which side holds it. The picture lives on the sprite under the child "FlagSquare"; captures
/// and the flag-touch victory come with the bases' own behaviour.
/// </summary>
public class FlagScript : Component
{
    public const string FlagSquareName = "FlagSquare";

    /// <summary>"left", "right", or "null" before the battlefield assigns it.</summary>
    public string owner = "null";

    public bool gameFinish;

    /// <summary>The renderer showing the country picture (the first one under "FlagSquare"), or null.</summary>
    public SpriteRenderer? PictureRenderer =>
        SceneObject.FindChild(FlagSquareName)?.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    /// <summary>The name of the country picture shown now ("Spain", "EmptyFlag"), or null.</summary>
    public string? PictureName => PictureRenderer?.SpriteName;
}
