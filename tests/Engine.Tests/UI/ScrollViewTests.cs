/*
 * Checks scrolling by scrollbar, drag, flick and mouse wheel. Build makes the paged carousel used
 * by both test classes, and List makes a plain vertical list for the wheel tests. Input is given
 * to the headless host first and takes effect as frames run, so a test gives a gesture, runs
 * frames or real seconds, and then reads the page, position or clicks. Drags are given in screen
 * pixels, which equal UI units at the default 1920 × 1080.
 */
using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

/// <summary>The mission carousel: 11 pages of 600 units in a full-width view, page i centred at position i / 10.</summary>
public class ScrollViewTests
{
    /// <summary>
    /// The page centres are this far apart, so a drag of 600 pixels turns exactly one page.
    /// </summary>
    private const float PageWidth = 600f;

    internal sealed class Carousel
    {
        public required ScrollRect View;
        public required Scrollbar Bar;
        public required List<Button> FirstButtons;
    }

    /// <summary>
    /// Tests switch inertia off when the resting page must depend on the drag distance alone.
    /// </summary>
    internal static Carousel Build(UiScene ui, bool snap = true, bool inertia = true)
    {
        var view = UiBuild.ScrollView(ui.Root, "Scroll View");
        UiRect.Of(view.SceneObject).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1920f, 600f), new Vector2(0f, 0.5f));
        view.SnapToPages = snap;
        view.Inertia = inertia;
        var content = view.Content!;
        content.SizeDelta = new Vector2(0f, 600f);
        // The side padding of 660 lets the first and last page reach the middle of the view. The
        // content is then 660 + 11 × 600 + 660 = 7920 wide and travels 7920 - 1920 = 6000, ten
        // pages, so each page is a tenth of the range.
        var side = (1920f - PageWidth) / 2f;
        content.SceneObject.AddComponent<LinearLayout>(l =>
        {
            l.FitContent = true;
            l.Padding = new Vector4(side, 0f, side, 0f);
        });
        var buttons = new List<Button>();
        for (var i = 1; i <= 11; i++)
        {
            var page = UiBuild.Panel(content.SceneObject, "Level" + i);
            page.UiRect.SizeDelta = new Vector2(PageWidth, 500f);
            // The buttons are named 1, 11, 21 and so on up to 101, the name being the text given
            // here; the click test relies on it.
            var b = UiBuild.Button(page.SceneObject, (((i - 1) * 10) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            buttons.Add(b);
        }
        var bar = UiBuild.Scrollbar(ui.Root, "Scrollbar");
        UiRect.Of(bar.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(800f, 24f));
        // The layout runs before the scrollbar is attached, so the content already has its fitted
        // width when the two are linked.
        ui.Host.UI.Layout();
        view.HorizontalScrollbar = bar;
        return new Carousel { View = view, Bar = bar, FirstButtons = buttons };
    }

    /// <summary>
    /// Takes a page counted from 0, while the objects are named from Level1, and lays out first so
    /// that the rectangle is current. A centred page gives 960, half the view's width.
    /// </summary>
    private static float PageCentreX(UiScene ui, int page)
    {
        ui.Host.UI.Layout();
        return UiRect.Of(ui.Host.Find("Canvas/Scroll View/Content/Level" + (page + 1))!).CanvasRect.Center.X;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 3)]
    [InlineData(1f, 10)]
    public void Setting_the_scrollbar_moves_the_carousel_to_that_page(float value, int page)
    {
        using var ui = new UiScene();
        var c = Build(ui);
        // No frames run after this, so the view must follow at once. At 0.3 the content moves 0.3
        // × 6000 = 1800 units, which is three pages.
        c.Bar.Value = value;
        Assert.Equal(value, c.View.HorizontalNormalizedPosition, 0.0001f);
        Assert.Equal(960f, PageCentreX(ui, page), 0.01f);
        Assert.Equal(page, c.View.CurrentPage);
    }

    [Theory]
    [InlineData(-600f, 1)] // one page to the left: the next page
    [InlineData(-1000f, 2)] // a page and two thirds: settles on the nearer page
    [InlineData(250f, 0)] // pulled past the first page: springs back
    public void A_drag_settles_on_the_nearest_page_and_the_scrollbar_follows(float dx, int page)
    {
        using var ui = new UiScene();
        var c = Build(ui, inertia: false);
        // A drag of -1000 is 1.67 pages and settles on page 2; one of 250 pulls past the start and
        // must return to 0.
        ui.Host.Input.Drag(new Vector2(1300f, 540f), new Vector2(1300f + dx, 540f), steps: 30);
        ui.Host.RunForRealSeconds(3.0);
        Assert.Equal(page, c.View.CurrentPage);
        Assert.Equal(page / 10f, c.View.HorizontalNormalizedPosition, 0.001f);
        Assert.Equal(page / 10f, c.Bar.Value, 0.001f);
        Assert.Equal(960f, PageCentreX(ui, page), 0.5f);
    }

    /// <summary>
    /// The drag covers 200 pixels, a third of a page, which by distance alone would settle back on
    /// page 0. Reaching page 1 or beyond shows that the speed at release carried it on.
    /// </summary>
    [Fact]
    public void A_quick_flick_glides_on_past_where_the_finger_left()
    {
        using var ui = new UiScene();
        var c = Build(ui, inertia: true);
        ui.Host.Input.Drag(new Vector2(1300f, 540f), new Vector2(1100f, 540f), steps: 3);
        ui.Host.RunForRealSeconds(3.0);
        Assert.True(c.View.CurrentPage >= 1, $"page {c.View.CurrentPage}");
        Assert.Equal(c.View.CurrentPage / 10f, c.View.HorizontalNormalizedPosition, 0.001f);
        // The velocity must reach exactly zero, so the glide really ends instead of creeping on
        // around the page.
        Assert.Equal(Vector2.Zero, c.View.Velocity);
    }

    [Fact]
    public void The_carousel_moves_while_the_game_is_paused()
    {
        using var ui = new UiScene();
        var c = Build(ui, inertia: false);
        // With game time stopped, the snap can finish only if the view runs on real time.
        ui.Host.Time.TimeScale = 0f;
        ui.Host.Input.Drag(new Vector2(1300f, 540f), new Vector2(700f, 540f), steps: 10);
        ui.Host.RunForRealSeconds(3.0);
        Assert.Equal(1, c.View.CurrentPage);
    }

    [Fact]
    public void A_drag_that_starts_on_a_mission_button_scrolls_and_does_not_click_it()
    {
        using var ui = new UiScene();
        var c = Build(ui, inertia: false);
        var clicks = new List<string>();
        // Each pass has its own b, so each listener records the name of its own button.
        foreach (var b in c.FirstButtons)
            b.OnClick.AddListener(() => clicks.Add(b.Name));

        var start = ui.Host.UI.ScreenCenterOf(c.FirstButtons[0].SceneObject);
        ui.Host.Input.Drag(start, start - new Vector2(600f, 0f), steps: 10);
        ui.Host.RunForRealSeconds(2.0);
        Assert.Empty(clicks);
        Assert.Equal(1, c.View.CurrentPage);

        // After the drag the second page is centred and its button must still take a click, so the
        // drag leaves nothing blocked.
        ui.Click(c.FirstButtons[1].SceneObject);
        Assert.Equal(["11"], clicks);
    }
}

/// <summary>The mouse wheel over a scroll view: a list moves by its step and stops at its ends, a carousel turns pages.</summary>
public class ScrollWheelTests
{
    /// <summary>
    /// Content of 1200 in a view of 300 leaves 900 units to scroll. Anchored and pivoted at its
    /// top, the content has y 0 at the start of the list, and y grows as the list moves on.
    /// </summary>
    private static ScrollRect List(UiScene ui)
    {
        var view = UiBuild.ScrollView(ui.Root, "List", horizontal: false, vertical: true);
        UiRect.Of(view.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        var content = view.Content!;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 1200f);
        content.AnchoredPosition = Vector2.Zero;
        view.Inertia = false;
        ui.Host.UI.Layout();
        return view;
    }

    /// <summary>
    /// One notch is 120 units, so -2 gives 240. -30 would give 3600 and is held at 900, and 3 from
    /// the top would go negative and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(-2f, true, 240f)] // two notches towards the player: further down the list
    [InlineData(-30f, true, 900f)] // held at the end
    [InlineData(3f, true, 0f)] // already at the top
    [InlineData(-2f, false, 0f)] // the pointer is elsewhere
    public void The_wheel_moves_a_list_under_the_pointer_by_its_step_within_its_ends(float notches, bool over, float y)
    {
        using var ui = new UiScene();
        var list = List(ui);
        var centre = ui.Host.UI.ScreenCenterOf(list.SceneObject);
        // The list covers x 760 to 1160 and y 390 to 690 on the screen, so (5, 5) is well outside
        // it.
        ui.Host.Input.Wheel(over ? centre : new Vector2(5f, 5f), notches);
        ui.Host.RunFrames(3);
        Assert.Equal(y, list.Content!.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void The_wheel_turns_a_carousel_a_page_per_notch()
    {
        using var ui = new UiScene();
        var c = ScrollViewTests.Build(ui);
        var at = new Vector2(960f, 540f);
        ui.Host.Input.Wheel(at, -1f);
        ui.Host.RunForRealSeconds(1.5);
        Assert.Equal(1, c.View.CurrentPage);
        // Two notches back from page 1 ask for one page more than there is; the carousel must stop
        // at page 0.
        ui.Host.Input.Wheel(at, 1f);
        ui.Host.Input.Wheel(at, 1f);
        ui.Host.RunForRealSeconds(1.5);
        Assert.Equal(0, c.View.CurrentPage);
    }
}
