/*
 * Builds the screen from the shared menu kit in one pass of Build, which keeps no state of its
 * own. The ModeManagerScript on the menu's control object receives the clicks: its methods are
 * handed to the header's back button and to the button that Card returns for each mode. Card only
 * lays out one panel and leaves the wiring to Build.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>"GameModeScene": two mode cards over the shaded battlefield, each leading to the missions, and the
/// back button to the main menu.</summary>
public static class GameModeSceneBuilder
{
    public const string SingleplayerName = "ButtonSingleplayer";
    public const string MultiplayerName = "ButtonMultiplayer";

    private static readonly Vector2 CardSize = new(600f, 560f);
    private const float CardGap = 60f;

    public static void Build(Host host)
    {
        var menu = MenuKit.Begin(host, MenuBackdrop.ShadedBattlefield);
        MenuKit.FadeIn(menu.Canvas);
        // Added before the header and cards because its methods serve as their click handlers.
        var modes = menu.ControlObject.AddComponent<ModeManagerScript>();
        MenuKit.Header(menu, "GAME MODE", back: modes.Back);

        // Half a card plus half the gap from the middle: (600 + 60) / 2 = 330, so the cards span
        // -630 to -30 and 30 to 630.
        var single = Card(menu, "CardSingleplayer", -(CardSize.X + CardGap) / 2f, "SINGLE PLAYER", "missions",
            "Fight your way through the hundred missions of the campaign, one front at a time.", SingleplayerName,
            ButtonStyle.Primary);
        single.OnClick.AddListener(modes.Singleplayer);
        // Only this button is registered for confirm; the multiplayer one is not.
        menu.Keys.AddConfirm(single);
        var multi = Card(menu, "CardMultiplayer", (CardSize.X + CardGap) / 2f, "MULTIPLAYER", "worldmap",
            "Win every mission to open the world war: plant your flag on the map all players share.", MultiplayerName,
            ButtonStyle.Secondary);
        multi.OnClick.AddListener(modes.Multiplayer);
    }

    private static Button Card(MenuScene menu, string name, float x, string title, string icon, string text, string buttonName,
        ButtonStyle style)
    {
        var card = MenuKit.Panel(menu.Canvas, name, CardSize, opaque: true);
        card.UiRect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -30f), CardSize);
        MenuKit.Title(card.SceneObject, title, MenuKit.HeadingFont);
        var picture = UiBuild.Image(card.SceneObject, "Icon", MenuKit.Picture(menu.Host, MenuKit.IconFolder + icon));
        picture.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -MenuKit.TitleBand - 30f), new Vector2(140f, 140f), new Vector2(0.5f, 1f));
        picture.PreserveAspect = true;
        picture.Color = Palette.Caption;
        picture.RaycastTarget = false;
        var body = MenuKit.Paragraph(card.SceneObject, "TextInfo", text, MenuKit.BodyFont, Palette.Text);
        body.Horizontal = HorizontalAlign.Center;
        // Text starts 30 units under the icon (30 + 140 + 30 = 200) and ends at TitleBand + 330.
        // The button's top edge is 560 - 40 - 96 = 424 below the card's top, so they stay apart
        // while TitleBand is at most 94.
        body.UiRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -MenuKit.TitleBand - 200f), new Vector2(CardSize.X - 80f, 130f), new Vector2(0.5f, 1f));
        var button = MenuKit.Button(card.SceneObject, buttonName, "PLAY", style, new Vector2(CardSize.X - 120f, 96f));
        MenuKit.At(button, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(CardSize.X - 120f, 96f), new Vector2(0.5f, 0f));
        return button;
    }
}
