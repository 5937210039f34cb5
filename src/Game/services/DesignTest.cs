using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The double-experience button's look, chosen by the remote "DoubleButtonType": "Type2" a green face,
/// "Type3" a dark face with amber text and icon, anything else the look it was built with.</summary>
public sealed class DesignTest : Component
{
    public const string Type2 = "Type2";
    public const string Type3 = "Type3";

    public Text? btnText;
    public Image? btnImage;

    protected override void OnStart()
    {
        var type = Host.Store.GetString(PersistentKeys.DoubleButtonType);
        var face = GetComponent<Image>();
        if (type is Type2 or Type3)
        {
            PlainFace(face);
        }

        if (type == Type2)
        {
            Paint(face, "#58FF25");
        }
        else if (type == Type3)
        {
            Paint(face, "#1E1E1E");
            if (btnText != null)
            {
                btnText.Color = GameSettings.GetColor("#FFAB00");
            }

            Paint(btnImage, "#FFAB00");
        }
    }

    // A button drawn in the menus' pictures would darken any colour laid over it: the variants get a plain white
    // face of the same shape to colour.
    private void PlainFace(Image? face)
    {
        if (face == null || GetComponent<Button>() is not { Sprites: not null } button)
        {
            return;
        }

        button.Sprites = null;
        face.Sprite = MenuKit.Picture(Host, MenuKit.TabSprite);
        face.Type = ImageType.Sliced;
    }

    private static void Paint(Image? image, string color)
    {
        if (image != null)
        {
            image.Color = GameSettings.GetColor(color);
        }
    }
}
