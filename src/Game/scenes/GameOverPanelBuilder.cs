/*
 * Assembles the battle's result panel in one call and leaves it hidden. Build creates the
 * elements, attaches an ExpBarScript to the experience bar, connects the buttons and finally
 * writes the references into the manager's fields. The manager and ExpBarScript receive the same
 * bar, rank and earned-experience elements, so both work on one set of widgets. Elements have to
 * exist before they are wired, which is why the component and the listeners follow the layout.
 * Positions on the frame go through At, which turns a distance from the frame's top into an offset
 * from the centre.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The battle's result panel, a canvas of its own named "PanelGameOver" over the battle screen: a dark backdrop,
/// a slate frame with the result header, the battle time and the ways out (menu, restart, next), both flags and countries, the kill table (the
/// player's kills left, the enemy's right), the experience earned, the experience bar with the rank, and the
/// double-experience, claim and continue buttons. Hidden until the battle ends.
/// </summary>
public static class GameOverPanelBuilder
{
    /// <summary>
    /// Has to stay above the battle screen's order, or the panel would no longer cover it.
    /// </summary>
    public const int SortingOrder = 30;
    public const string ImgBgDarkName = "ImgBgDark";
    public const string FrameName = "Frame";
    public const string ExpBarName = "ExpBar";
    public const string ButtonClaimName = "ButtonClaim";
    public const string ButtonContinueName = "ButtonContinue";
    public const string ButtonDoubleExpName = "ButtonDoubleExp";
    public const string ImgFadeOutName = "ImgFadeOut";
    public const string ButtonMenuName = "ButtonMenu";
    public const string ButtonRestartName = "ButtonRestart";
    public const string ButtonNextLevelName = "ButtonNextLevel";

    /// <summary>The table's row captions, in the order of <see cref="GameManager.CountedCategories"/>.</summary>
    public static readonly string[] RowCaptions = ["SOLDIERS", "VEHICLES", "LIGHT ARMOR", "HEAVY ARMOR", "AIRCRAFT", "MISSILES"];

    // ---- layout, canvas pixels of the 1920 × 1080 reference, measured down from the frame's top ----
    private static readonly Vector2 FrameSize = new(1160f, 960f);
    private const float HeaderHeight = 130f;
    private const float RuleInset = 60f;
    /// <summary>
    /// Distance of the two side columns from the frame's centre line. A country box 380 wide then
    /// spans 180 to 560, within the 580 that half the frame offers.
    /// </summary>
    private const float SideX = 370f;
    private const float FlagTop = 150f;
    private static readonly Vector2 FlagSize = new(180f, 120f);
    private const float CountryTop = 278f;
    private static readonly Vector2 CountryBox = new(380f, 50f);
    /// <summary>
    /// Six rows of 52 fill 350 to 662, just above the earned line at 675; a seventh would end at
    /// 714 and run into it.
    /// </summary>
    private const float RowsTop = 350f;
    private const float RowHeight = 52f;
    private const float EarnedTop = 675f;
    private const float BarTop = 745f;
    private const float ButtonsTop = 852f;
    private static readonly Vector2 ButtonSize = new(440f, 84f);

    // The ways out sit in the header's corners, inside the frame's rounded edge: menu and restart left, next right.
    private const float LeaveButtonSize = 96f;
    private const float LeaveButtonTop = 20f;
    /// <summary>
    /// Centre of the outermost buttons: with a width of 96 they cover 404 to 500 on their side, 80
    /// short of the frame's edge at 580.
    /// </summary>
    private const float LeaveButtonOuterX = 452f;
    private const float LeaveButtonGap = 14f;
    /// <summary>
    /// The header text covers -200 to 200 and the time box 200 to 380 (290 ± 90), so they meet
    /// without overlapping, and the next button starts at 404. Widening one of them means moving
    /// its neighbours.
    /// </summary>
    private const float HeaderTextWidth = 400f;
    private const float TimeX = 290f;
    private const float TimeWidth = 180f;
    private const string MenuIcon = "home";
    private const string RestartIcon = "reset";
    private const string NextIcon = "play";

    private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    private static readonly Color RowStripe = Color.FromBytes(0x3C, 0x45, 0x50, 110);
    private static readonly Color Caption = Palette.Caption;
    private static readonly Color PlayerBlue = Palette.PlayerSide;
    private static readonly Color EnemyRed = Palette.EnemySide;


    /// <summary>Builds the panel into the scene being built and hands its parts to the manager.</summary>
    public static SceneObject Build(Host host, GameManager manager)
    {
        // Both arguments are checked before the first object is created, so a null leaves no
        // half-built panel in the scene.
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(manager);
        var panel = UiBuild.Canvas(host, GameManager.PanelGameOverName, SortingOrder).SceneObject;

        var dark = UiBuild.Image(panel, ImgBgDarkName);
        // Stretched over the whole canvas, not just the frame, so the battle around the frame is
        // dimmed too; an alpha of 0.6 lets 40 % of it through.
        dark.UiRect.Stretch();
        dark.Color = Backdrop;

        // Opaque: the running battle stays out of the table.
        var frame = MenuKit.Panel(panel, FrameName, FrameSize, opaque: true);
        var rule = UiBuild.Image(panel, "HeaderRule");
        // The rule is 1160 - 2 × 60 = 1040 wide with its top at 124. At converts that to 480 - 124
        // = 356 above the frame's centre.
        At(rule.UiRect, 0f, HeaderHeight - 6f, new Vector2(FrameSize.X - (2f * RuleInset), 4f));
        rule.Color = Palette.Accent;
        rule.RaycastTarget = false;

        var header = Label(panel, "TextHeader", "", 96f, Palette.Text);
        At(header.UiRect, 0f, 10f, new Vector2(HeaderTextWidth, 110f));
        var timeCaption = Label(panel, "TextTimeCaption", "BATTLE TIME", 24f, Caption);
        At(timeCaption.UiRect, TimeX, 28f, new Vector2(TimeWidth, 30f));
        var time = Label(panel, "TextTime", "0:00", 48f, Palette.Accent);
        At(time.UiRect, TimeX, 58f, new Vector2(TimeWidth, 56f));
        var menu = IconButton(panel, ButtonMenuName, MenuIcon, -LeaveButtonOuterX);
        // One button and one gap further in than menu: -452 + 96 + 14 = -342, which covers -390 to
        // -294 and stays clear of the header text at -200.
        var restart = IconButton(panel, ButtonRestartName, RestartIcon, -LeaveButtonOuterX + LeaveButtonSize + LeaveButtonGap);
        var nextLevel = IconButton(panel, ButtonNextLevelName, NextIcon, LeaveButtonOuterX);

        var flags = UiBuild.Element(panel, GameManager.TextGroupsName);
        // The grouping elements are stretched over the panel because At anchors to the parent's
        // centre. With a smaller or shifted group, its children would no longer line up with the
        // frame.
        flags.Stretch();
        var leftFlag = UiBuild.Image(flags.SceneObject, GameManager.ImgCountryLeftName);
        At(leftFlag.UiRect, -SideX, FlagTop, FlagSize);
        leftFlag.PreserveAspect = true;
        leftFlag.RaycastTarget = false;
        var rightFlag = UiBuild.Image(flags.SceneObject, GameManager.ImgCountryRightName);
        At(rightFlag.UiRect, SideX, FlagTop, FlagSize);
        rightFlag.PreserveAspect = true;
        rightFlag.RaycastTarget = false;
        var versus = Label(flags.SceneObject, "TextVersus", "VS", 64f, Palette.Accent);
        At(versus.UiRect, 0f, FlagTop + 20f, new Vector2(200f, 80f));

        var details = UiBuild.Element(panel, "TextDetails");
        details.Stretch();
        var countryLeft = Label(details.SceneObject, "TextCountryLeft", "", 38f, PlayerBlue);
        At(countryLeft.UiRect, -SideX, CountryTop, CountryBox);
        var countryRight = Label(details.SceneObject, "TextCountryRight", "", 38f, EnemyRed);
        At(countryRight.UiRect, SideX, CountryTop, CountryBox);
        // Labels do not wrap, so a long country name has to shrink to stay inside its 380-wide
        // box.
        countryLeft.SceneObject.AddComponent<ShrinkToFit>();
        countryRight.SceneObject.AddComponent<ShrinkToFit>();

        // Stripes, captions and numbers get separate parents, the stripes first so that they are
        // created before the text that lies on them. It also lets a caption carry the bare counter
        // name without clashing with the other elements of its row.
        var stripes = UiBuild.Element(details.SceneObject, "Rows");
        stripes.Stretch();
        var labels = UiBuild.Element(details.SceneObject, "Labels");
        labels.Stretch();
        var values = UiBuild.Element(details.SceneObject, "DetailValues");
        values.Stretch();
        for (var i = 0; i < GameManager.CountedCategories.Count; i++)
        {
            var counter = GameManager.CountedCategories[i].PanelName;
            // Captions are matched to categories by index alone. A category without a caption at
            // its index would throw here, so both lists have to grow together and keep the same
            // order.
            var caption = RowCaptions[i];
            var top = RowsTop + (i * RowHeight);
            // Rows 0, 2 and 4 get a stripe, the rows between stay plain; the alternation guides
            // the eye from the left number to the right one.
            if (i % 2 == 0)
            {
                var stripe = UiBuild.Image(stripes.SceneObject, "Row" + counter);
                At(stripe.UiRect, 0f, top, new Vector2(FrameSize.X - 120f, RowHeight));
                stripe.Color = RowStripe;
                stripe.RaycastTarget = false;
            }

            var label = Label(labels.SceneObject, counter, caption, 32f, Caption);
            At(label.UiRect, 0f, top, new Vector2(420f, RowHeight));
            // The two numbers are named after the category's PanelName plus a side suffix, and
            // start at "0" so that a category without kills still shows a number.
            var left = Label(values.SceneObject, counter + "Left", "0", 40f, Palette.Text);
            At(left.UiRect, -SideX, top, new Vector2(200f, RowHeight));
            var right = Label(values.SceneObject, counter + "Right", "0", 40f, Palette.Text);
            At(right.UiRect, SideX, top, new Vector2(200f, RowHeight));
        }

        var earned = UiBuild.Element(details.SceneObject, "EarnedExpText");
        At(earned, 0f, EarnedTop, new Vector2(640f, 60f));
        var earnedCaption = Label(earned.SceneObject, "Caption", "EXPERIENCE EARNED", 34f, Caption);
        // The 640-wide box is split in two: the caption ends at 640 - 220 = 420 and is aligned
        // right, the value starts at 440 and is aligned left. They face each other across a gap of
        // 20, however many digits the value has.
        earnedCaption.UiRect.Stretch(0f, 0f, 220f, 0f);
        earnedCaption.Horizontal = HorizontalAlign.Right;
        var earnedValue = Label(earned.SceneObject, "EarnedExpTextVal", "0", 52f, Palette.Accent);
        earnedValue.UiRect.Stretch(440f, 0f, 0f, 0f);
        earnedValue.Horizontal = HorizontalAlign.Left;

        var bar = BuildBar(host, panel);

        var doubleExp = TextButton(panel, ButtonDoubleExpName, "WATCH AD: DOUBLE", ButtonStyle.Secondary, 26f);
        At(UiRect.Of(doubleExp.SceneObject), -250f, ButtonsTop, ButtonSize);
        // Relies on the button kit naming its label "Text"; a button without that child or its
        // Text component would fail here with a null reference.
        var doubleLabel = doubleExp.SceneObject.FindChild("Text")!.GetComponent<Text>()!;
        doubleLabel.UiRect.Stretch(12f, 44f, 12f, 6f);
        var info = Label(doubleExp.SceneObject, "TextInfo", "", 38f, Palette.Accent);
        doubleExp.SceneObject.AddComponent<DesignTest>(d => d.btnText = doubleLabel);
        info.UiRect.Stretch(12f, 6f, 12f, 36f);

        var claim = TextButton(panel, ButtonClaimName, "CLAIM", ButtonStyle.Primary, 44f);
        At(UiRect.Of(claim.SceneObject), 250f, ButtonsTop, ButtonSize);
        var next = TextButton(panel, ButtonContinueName, "CONTINUE", ButtonStyle.Primary, 44f);
        // Continue takes exactly the claim button's place (30 to 470 right of the centre), so only
        // one of the two may be active at a time; it starts switched off.
        At(UiRect.Of(next.SceneObject), 250f, ButtonsTop, ButtonSize);
        next.SceneObject.SetActive(false);

        var fade = UiBuild.Image(panel, ImgFadeOutName);
        fade.UiRect.Stretch();
        // Fully opaque black over the whole panel, so it has to start inactive or it would hide
        // the result. ExpBarScript gets the reference to it.
        fade.Color = new Color(0f, 0f, 0f, 1f);
        fade.SceneObject.SetActive(false);

        // Attached only now because the callback needs the buttons and the fade image, which did
        // not exist when BuildBar ran. The component sits on the bar's outer object, the one the
        // claim button addresses below.
        var expBar = bar.Object.AddComponent<ExpBarScript>(b =>
        {
            b.ExpBar = bar.Fill;
            b.RankImage = bar.RankImage;
            b.ExpBarText = bar.Text;
            b.EarnedExpText = earnedValue;
            b.RankText = bar.RankText;
            b.imgFadeOut = fade.SceneObject;
            b.btnContinue = next.SceneObject;
            b.btnClaim = claim.SceneObject;
            b.btnDoubleExp = doubleExp.SceneObject;
            b.expBarObject = bar.Group;
        });
        // Claim calls UpdateBar by name on the bar object, passing true, so the target must be the
        // object that carries ExpBarScript; nameof makes a rename of the method show up when
        // compiling. The other buttons call their methods directly.
        claim.OnClickSend(bar.Object, nameof(ExpBarScript.UpdateBar), true);
        next.OnClick.AddListener(expBar.Continue);
        doubleExp.OnClick.AddListener(manager.ShowRewarded);
        menu.OnClick.AddListener(manager.ReturnToMenu);
        restart.OnClick.AddListener(manager.RestartGame);
        nextLevel.OnClick.AddListener(manager.NextLevel);

        // The manager gets the very elements that ExpBarScript already holds (fill, bar text, rank
        // text, rank image, earned value). A change made through one is visible to the other.
        manager.panelGameOver = panel;
        manager.ImgBgDark = dark.SceneObject;
        manager.LevelBarObject = bar.Object;
        manager.RankText = bar.RankText;
        manager.RankImage = bar.RankImage;
        manager.EarnedExpTextVal = earnedValue;
        manager.ExpBarText = bar.Text;
        manager.ExpBar = bar.Fill;
        // Hidden last, once the wiring is complete. The continue button and the fade image were
        // switched off separately, so showing the panel does not bring them up with it.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Carries the bar's elements from BuildBar to the wiring in Build. Object is the whole bar
    /// including the rank; Group holds only the track and its text, so it can be switched without
    /// touching the rank.
    /// </summary>
    private sealed record BarParts(SceneObject Object, SceneObject Group, Image Fill, Text Text, Image RankImage, Text RankText);

    private static BarParts BuildBar(Host host, SceneObject panel)
    {
        var bar = UiBuild.Element(panel, ExpBarName);
        bar.SceneObject.Tag = Tags.LevelBarObject;
        At(bar, 0f, BarTop, new Vector2(1000f, 84f));
        var rankImage = UiBuild.Image(bar.SceneObject, "RankImage");
        rankImage.UiRect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        rankImage.PreserveAspect = true;
        rankImage.RaycastTarget = false;
        var rankText = Label(bar.SceneObject, "RankText", "", 36f, Palette.Accent);
        // The picture fills 0 to 84, the rank text 96 to 246, and the group, 740 wide from the
        // right edge of 1000, starts at 260, so the three stay apart.
        rankText.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(150f, 60f), new Vector2(0f, 0.5f));
        rankText.Horizontal = HorizontalAlign.Left;

        var group = UiBuild.Element(bar.SceneObject, "ExpBarGroup");
        group.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(740f, 52f), new Vector2(1f, 0.5f));
        var back = UiBuild.Panel(group.SceneObject, "Track", Palette.Track, MenuKit.Picture(host, MenuKit.BarBackSprite));
        back.UiRect.Stretch();
        back.RaycastTarget = false;
        var fill = UiBuild.Image(back.SceneObject, "Fill");
        // The inset of 8 keeps the track's border visible and leaves a fill of 724 × 36.
        // FillAmount then uncovers it from the left: 0 shows nothing, 0.5 shows 362.
        fill.UiRect.Stretch(8f, 8f, 8f, 8f);
        fill.Color = Palette.Accent;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var text = Label(group.SceneObject, "ExpBarText", "", 30f, Palette.Text);
        text.UiRect.Stretch();
        return new BarParts(bar.SceneObject, group.SceneObject, fill, text, rankImage, rankText);
    }

    // Centred horizontally on the frame at x, its top edge `top` pixels below the frame's top.
    private static void At(UiRect rect, float x, float top, Vector2 size, float extraDown = 0f) =>
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, (FrameSize.Y / 2f) - top - extraDown), size, new Vector2(0.5f, 1f));

    /// <summary>
    /// Gives the panel's texts one style: centred, on a single line and transparent to the pointer,
    /// so that a label lying on a button does not swallow its clicks. Callers that need another
    /// alignment change it afterwards.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, float size, Color color)
    {
        var text = UiBuild.Text(parent, name, value, size);
        text.Color = color;
        text.Horizontal = HorizontalAlign.Center;
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Makes a square button for the header band. Its x is the button's centre measured from the
    /// frame's middle, negative to the left, and the shared top of 20 keeps it above the rule.
    /// </summary>
    private static Button IconButton(SceneObject panel, string name, string icon, float x)
    {
        var button = MenuKit.IconButton(panel, name, icon, ButtonStyle.Secondary, new Vector2(LeaveButtonSize, LeaveButtonSize),
            clickSound: false);
        At(UiRect.Of(button.SceneObject), x, LeaveButtonTop, new Vector2(LeaveButtonSize, LeaveButtonSize));
        return button;
    }

    /// <summary>
    /// Only creates the button; the caller still has to place it with At, using the same
    /// ButtonSize.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, string label, ButtonStyle style, float fontSize) =>
        MenuKit.Button(parent, name, label, style, ButtonSize, fontSize, clickSound: false);
}
