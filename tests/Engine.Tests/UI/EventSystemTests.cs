/*
 * Exercises pointer input, selection, drawing order, clipping and layout of the UI by building
 * small scenes and sending presses, moves and releases to a headless host. Input takes effect as
 * frames run, so tests that drive the pointer by hand run frames before they check the results.
 * Listeners and probe components record what reached them, and the draw list shows what was drawn.
 * Pointer positions count y downwards from the top, while elements are placed with y upwards, so
 * on the 1080-high screen a UI height of 400 is pointer y 680.
 */
using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

public class EventSystemTests
{
    [Theory]
    [InlineData(true, true, 1, true)]
    [InlineData(false, true, 0, false)]
    [InlineData(true, false, 0, false)]
    public void A_click_fires_only_when_interactable_and_the_pressed_button_becomes_selected(
        bool interactable, bool groupInteractable, int expectedClicks, bool selected)
    {
        using var ui = new UiScene();
        var panel = UiBuild.Panel(ui.Root, "Slots");
        panel.UiRect.Stretch();
        // The group sits on the parent, so the third row shows that a button that is itself
        // interactable is still blocked from above.
        panel.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = groupInteractable);
        var button = UiBuild.Button(panel.SceneObject, "ButtonSlot3", "3");
        UiRect.Of(button.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(160f, 160f));
        button.Interactable = interactable;
        var clicks = 0;
        SceneObject? selectedInClick = null;
        // Reads the selection inside the action, because selecting has to happen before the click
        // fires and a check afterwards could not show that order.
        button.OnClick.AddListener(() =>
        {
            clicks++;
            selectedInClick = ui.Events.CurrentSelected;
        });

        ui.Click(button.SceneObject);

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(selected ? button.SceneObject : null, ui.Events.CurrentSelected);
        if (expectedClicks > 0)
            Assert.Same(button.SceneObject, selectedInClick); // the spawner reads it inside the click
        // The pointer still rests on the button after the click, so a usable one ends up
        // Highlighted and not back in its normal state.
        Assert.Equal(interactable && groupInteractable ? SelectionState.Highlighted : SelectionState.Disabled, button.State);
    }

    [Fact]
    public void The_selected_element_is_the_last_pressed_button_and_a_press_on_the_world_clears_it()
    {
        using var ui = new UiScene();
        var slots = new Button[4];
        var pressed = new List<string>();
        for (var i = 0; i < slots.Length; i++)
        {
            var b = UiBuild.Button(ui.Root, "ButtonSlot" + (i + 1));
            // Centres 200 apart and a width of 160 leave gaps of 40, so a click can hit only one
            // slot.
            UiRect.Of(b.SceneObject).Place(new Vector2(0f, 0f), new Vector2(100f + (i * 200f), 100f), new Vector2(160f, 160f));
            b.OnClick.AddListener(() => pressed.Add(ui.Events.CurrentSelected!.Name));
            slots[i] = b;
        }
        // Clicked in another order than they were made, so the recorded names cannot match by
        // creation order alone.
        ui.Click(slots[2].SceneObject);
        ui.Click(slots[0].SceneObject);
        ui.Click(slots[3].SceneObject);
        Assert.Equal(["ButtonSlot3", "ButtonSlot1", "ButtonSlot4"], pressed);
        Assert.Same(slots[3].SceneObject, ui.Events.CurrentSelected);

        ui.ClickAt(new Vector2(1500f, 300f)); // nothing of the UI there
        Assert.Null(ui.Events.CurrentSelected);
    }

    [Fact]
    public void Click_actions_can_be_added_and_removed_at_run_time_also_from_inside_a_click()
    {
        using var ui = new UiScene();
        var button = UiBuild.Button(ui.Root, "Button", "Go");
        var log = new List<string>();
        // Changes the listener list while it is being run. It is a named local function because
        // removal needs an equal delegate, and the lambda it adds could not be named again later.
        void Once()
        {
            log.Add("once");
            button.OnClick.RemoveListener(Once);
            button.OnClick.AddListener(() => log.Add("added"));
        }
        button.OnClick.AddListener(Once);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => log.Add("after a failing one"));

        ui.Click(button.SceneObject);
        // The second click meets the thrower, the last original action and the one added during
        // the first click. Once has removed itself, so the log grows by two entries, to four.
        ui.Click(button.SceneObject);

        // The first click runs what was there when it began; a throwing action is logged and the rest still run.
        Assert.Equal(["once", "after a failing one", "after a failing one", "added"], log);
        Assert.Contains(ui.Host.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));

        // Also clears the lambdas, to which the test holds no reference. The log staying at 4
        // shows that none is left.
        button.OnClick.RemoveAllListeners();
        ui.Click(button.SceneObject);
        Assert.Equal(4, log.Count);
    }

    [Theory]
    [InlineData(true, 1)] // released on the button
    [InlineData(false, 0)] // dragged off and released elsewhere: no click
    public void Pointer_down_and_up_reach_the_element_and_a_click_needs_the_release_over_it(bool releaseOver, int clicks)
    {
        using var ui = new UiScene();
        var button = UiBuild.Button(ui.Root, "ButtonPlay", "Play");
        // Sits on the button itself and not on its label, so the events it records have bubbled up
        // from the child under the pointer.
        var probe = button.SceneObject.AddComponent<PressProbe>();
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var centre = ui.Host.UI.ScreenCenterOf(button.SceneObject);

        ui.Host.Input.Press(centre + new Vector2(0f, 20f)); // on the label child: bubbles to the button
        ui.Host.RunFrames(2);
        Assert.Equal(["down"], probe.Events);
        Assert.Equal(SelectionState.Pressed, button.State);
        if (!releaseOver)
            ui.Host.Input.MoveTo(new Vector2(50f, 50f));
        ui.Host.Input.Release();
        ui.Host.RunFrames(3);

        // The release goes to the element that took the press, even when the pointer has moved
        // away. Only the click depends on where the release happens.
        Assert.Equal(["down", "up"], probe.Events);
        Assert.Equal(clicks, count);
    }

    [Theory]
    [InlineData("later sibling on top", true, true, "Top")]
    [InlineData("group does not block", false, true, "Bottom")]
    [InlineData("not a raycast target", true, false, "Bottom")]
    public void The_pointer_hits_the_topmost_element_that_takes_it(string why, bool blocks, bool raycastTarget, string expected)
    {
        using var ui = new UiScene();
        var hits = new List<string>();
        // Both buttons cover the same square, and the later sibling lies on top. The two cases
        // that let the pointer through each switch off a different property of Top.
        foreach (var name in new[] { "Bottom", "Top" })
        {
            var b = UiBuild.Button(ui.Root, name);
            UiRect.Of(b.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
            b.OnClick.AddListener(() => hits.Add(name));
        }
        var top = ui.Host.Find("Canvas/Top")!;
        top.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = blocks);
        top.GetComponent<Image>()!.RaycastTarget = raycastTarget;

        ui.ClickAt(new Vector2(960f, 540f));

        // Comparing the whole list also rules out a click that reaches both buttons. The first
        // argument of the row serves only as the failure message.
        Assert.True(hits.SequenceEqual([expected]), why);
    }

    [Fact]
    public void A_higher_sorting_canvas_takes_the_pointer_first_and_draws_above()
    {
        // The names Below and Above follow the order in which the canvases were made. Once the
        // first canvas gets order 10 against 5, the button called Below is the one in front.
        using var ui = new UiScene();
        var overlay = UiBuild.Canvas(ui.Host, "CanvasOverlay", sortingOrder: 5);
        var below = UiBuild.Button(ui.Root, "Below");
        var above = UiBuild.Button(overlay.SceneObject, "Above");
        var hits = new List<string>();
        below.OnClick.AddListener(() => hits.Add("Below"));
        above.OnClick.AddListener(() => hits.Add("Above"));
        // The overlay canvas was created later but the first canvas is moved above it by order.
        ui.Canvas.SortingOrder = 10;

        ui.ClickAt(new Vector2(960f, 540f));

        Assert.Equal(["Below"], hits);
        var items = ui.Host.Rendering.DrawList.Screen.Items.ToArray();
        // Items are drawn from first to last, so the last one is on top and must belong to the
        // canvas with order 10.
        Assert.Equal(10, items[^1].SortingOrder);
    }

    [Theory]
    [InlineData(960f, 540f, true)] // over the panel
    [InlineData(100f, 540f, false)] // over the world
    [InlineData(960f, 1000f, false)] // over a panel child clipped away by its mask
    public void The_over_UI_test_is_true_over_a_panel_and_false_over_the_world(float x, float y, bool over)
    {
        using var ui = new UiScene();
        var panel = UiBuild.Panel(ui.Root, "PanelPause");
        UiRect.Of(panel.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        // The mask limits hits as well as drawing. The panel's lower edge is at pointer y 840, so
        // at y 1000 the pointer is within the child's rectangle but outside the mask, and counts
        // as over the world.
        panel.SceneObject.AddComponent<Mask>();
        var spill = UiBuild.Image(panel.SceneObject, "Spill");
        spill.UiRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, -100f), new Vector2(200f, 400f)); // reaches below the panel
        var results = new List<bool>();
        var watcher = new SceneObject(ui.Host, "GameManager").AddComponent<OverUiWatcher>();

        ui.Host.Input.MoveTo(new Vector2(x, y));
        ui.Host.RunFrames(2);

        Assert.Equal(over, ui.Events.IsPointerOverUI());
        Assert.Equal(over, watcher.LastSeen);
        // The overload that takes a point must agree with the one that uses the current pointer.
        Assert.Equal(over, ui.Events.IsPointerOverUI(new Vector2(x, y)));
    }

    private sealed class OverUiWatcher : Component
    {
        public bool LastSeen;

        /// <summary>
        /// Asks during the frame, as game code would, so the answer has to be ready before
        /// components get their OnFrame.
        /// </summary>
        protected override void OnFrame() => LastSeen = Host.UI.Events.IsPointerOverUI();
    }

    [Fact]
    public void Hidden_panels_neither_draw_nor_take_the_pointer_and_lookups_by_path_find_UI_objects()
    {
        using var ui = new UiScene();
        var panel = UiBuild.Panel(ui.Root, "PanelGameOver");
        panel.UiRect.Stretch();
        var details = UiBuild.Element(panel.SceneObject, "TextDetails");
        var values = UiBuild.Element(details.SceneObject, "DetailValues");
        var soldiers = UiBuild.Text(values.SceneObject, "SoldiersLeft", "12");

        // The host's lookup starts from the scene's top objects and so names the canvas, while
        // FindByPath starts below the object it is called on.
        Assert.Same(soldiers.SceneObject, ui.Host.Find("Canvas/PanelGameOver/TextDetails/DetailValues/SoldiersLeft"));
        Assert.Same(soldiers.SceneObject, ui.Root.FindByPath("PanelGameOver/TextDetails/DetailValues/SoldiersLeft"));

        ui.Host.Step();
        // TextDetails and DetailValues have no graphic of their own: they take part in paths and
        // layout but add nothing to the draw list.
        Assert.Equal(2, ui.Host.Rendering.DrawList.Screen.ItemCount); // panel and text
        ui.Host.Input.MoveTo(new Vector2(960f, 540f));
        ui.Host.Step();
        Assert.True(ui.Events.IsPointerOverUI());

        // Hiding the panel has to take the text below it out as well, so the item count drops from
        // 2 to 0 and not to 1.
        panel.SceneObject.SetActive(false);
        ui.Host.RunFrames(2);
        Assert.Equal(0, ui.Host.Rendering.DrawList.Screen.ItemCount);
        Assert.False(ui.Events.IsPointerOverUI());
    }

    [Fact]
    public void Drawing_follows_the_hierarchy_parents_before_children_and_earlier_siblings_first()
    {
        using var ui = new UiScene();
        var a = UiBuild.Panel(ui.Root, "A", new Color(1f, 0f, 0f));
        UiBuild.Image(a.SceneObject, "A1").Color = new Color(0f, 1f, 0f);
        UiBuild.Image(ui.Root, "B").Color = new Color(0f, 0f, 1f);
        // A2 is made after B but belongs to A, so it has to be drawn before B. Drawing by order of
        // creation would swap the last two colours.
        UiBuild.Image(a.SceneObject, "A2").Color = new Color(1f, 1f, 0f);
        ui.Host.Step();
        var layer = ui.Host.Rendering.DrawList.Screen;
        var order = new List<Color>();
        foreach (var item in layer.Items)
            order.Add(layer.QuadOf(item).Tint);
        Assert.Equal([new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), new Color(1f, 1f, 0f), new Color(0f, 0f, 1f)], order);
    }

    [Theory]
    [InlineData("hidden", 0)]
    [InlineData("made not interactable", 0)]
    [InlineData("left alone", 1)]
    public void A_button_changed_between_press_and_release_clicks_only_if_still_usable(string change, int clicks)
    {
        using var ui = new UiScene();
        var button = UiBuild.Button(ui.Root, "ButtonFire", "Fire");
        var count = 0;
        button.OnClick.AddListener(() => count++);
        // Pressed while still usable. The change comes only after frames have handled the press,
        // so the button has to be judged again at the release.
        ui.Host.Input.Press(button.SceneObject);
        ui.Host.RunFrames(2);
        if (change == "hidden")
            button.SceneObject.SetActive(false);
        else if (change == "made not interactable")
            button.Interactable = false;
        ui.Host.Input.Release();
        ui.Host.RunFrames(2);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_locked_button_dims_its_label_and_icon_and_brightens_them_again_when_usable()
    {
        using var ui = new UiScene();
        var button = UiBuild.Button(ui.Root, "ButtonTeam", "TEAM");
        var dim = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        button.DisabledContentTint = dim;
        var label = button.SceneObject.FindChild("Text")!.GetComponent<Text>()!;
        // Added after the tint was set, so the contents to be dimmed cannot be a list fixed at
        // that moment.
        var icon = UiBuild.Image(button.SceneObject, "Icon");
        // A button nested in the locked one marks where the dimming has to stop.
        var inner = UiBuild.Button(button.SceneObject, "ButtonInner", "X");
        var innerLabel = inner.SceneObject.FindChild("Text")!.GetComponent<Text>()!;
        ui.Host.RunFrames(2);
        Assert.Equal(Color.White, label.StateTint);

        button.Interactable = false;
        // Tints change while frames run and not in the setter, so frames are needed before each
        // check.
        ui.Host.RunFrames(2);
        Assert.Equal(dim, label.StateTint);
        Assert.Equal(dim, icon.StateTint);
        Assert.Equal(button.Colors.Disabled, button.Image!.StateTint); // the face keeps its own look
        Assert.Equal(Color.White, innerLabel.StateTint); // a button inside keeps its own state

        button.Interactable = true;
        ui.Host.RunFrames(2);
        Assert.Equal(Color.White, label.StateTint);
        Assert.Equal(Color.White, icon.StateTint);

        // Hidden while locked, shown again usable: bright again.
        button.Interactable = false;
        ui.Host.RunFrames(2);
        // The button becomes usable while inactive, when no frame updates it. The dim tint from
        // before must not still be there once it is shown again.
        button.SceneObject.SetActive(false);
        button.Interactable = true;
        button.SceneObject.SetActive(true);
        ui.Host.RunFrames(2);
        Assert.Equal(Color.White, label.StateTint);
    }

    [Fact]
    public void An_image_added_to_a_plain_object_under_a_canvas_gets_a_rectangle_and_draws()
    {
        using var ui = new UiScene();
        var obj = new SceneObject(ui.Host, "ImageSquare", ui.Root);
        // The object was made without a rectangle. Adding the image has to supply one, as an
        // element without it would have no place in the layout.
        obj.AddComponent<Image>();
        ui.Host.Step();
        Assert.NotNull(obj.GetComponent<UiRect>());
        Assert.Equal(1, ui.Host.Rendering.DrawList.Screen.QuadCount);
    }

    [Fact]
    public void A_button_on_a_world_canvas_is_clicked_through_the_main_camera()
    {
        using var ui = new UiScene(1280, 720);
        var cam = new SceneObject(ui.Host, "Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Tervalor.Engine.Rendering.Camera>(c => c.OrthographicSize = 4.5f);
        // Camera and base both stand away from the origin, so a hit needs the full conversion from
        // screen to world to canvas.
        cam.Transform.Position = new Vector3(2f, -0.76f, -10f);
        var basePref = new SceneObject(ui.Host, "basepref");
        basePref.Transform.Position = new Vector3(4f, -2f, 0f);
        var canvas = UiBuild.Canvas(ui.Host, "Canvas 2", parent: basePref, worldSize: new Vector2(200f, 200f));
        // Scaled by 0.01, the 200 × 200 canvas covers 2 × 2 world units. Insets of 50 on each side
        // leave the button 100 × 100, which is 1 × 1 unit.
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var button = UiBuild.Button(canvas.SceneObject, "ButtonPlayStop");
        UiRect.Of(button.SceneObject).Stretch(50f, 50f, 50f, 50f); // one world unit square about the base
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(button.SceneObject);
        Assert.Equal(1, clicks);
        Assert.Same(button.SceneObject, ui.Events.CurrentSelected);

        // With raycasts off the canvas is passed over, so the same click counts as a press on the
        // world: no action runs and the selection is cleared.
        canvas.Raycasts = false;
        ui.Click(button.SceneObject);
        Assert.Equal(1, clicks);
        Assert.Null(ui.Events.CurrentSelected);
    }

    /// <summary>
    /// Handles enter and exit but nothing else, and notes its own object's name, so each list shows
    /// what that one panel was told.
    /// </summary>
    private sealed class HoverProbe : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerEnter(PointerEvent e) => Events.Add("enter " + Name);

        public void OnPointerExit(PointerEvent e) => Events.Add("exit " + Name);
    }

    [Fact]
    public void Enter_and_exit_reach_the_nearest_handler_as_the_pointer_moves_and_nested_masks_clip_together()
    {
        using var ui = new UiScene();
        var outer = UiBuild.Panel(ui.Root, "Outer");
        outer.UiRect.Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 600f), Vector2.Zero);
        outer.SceneObject.AddComponent<Mask>();
        var inner = UiBuild.Panel(outer.SceneObject, "Inner");
        // Inner covers 400 to 1000 on both axes while Outer covers 0 to 600, so only the square
        // from 400 to 600 is visible.
        inner.UiRect.Place(Vector2.Zero, new Vector2(400f, 400f), new Vector2(600f, 600f), Vector2.Zero); // half outside
        inner.SceneObject.AddComponent<Mask>();
        var leaf = UiBuild.Image(inner.SceneObject, "Leaf");
        leaf.UiRect.Stretch();
        var outerProbe = outer.SceneObject.AddComponent<HoverProbe>();
        var innerProbe = inner.SceneObject.AddComponent<HoverProbe>();

        // The four stops are Outer alone, the leaf inside both masks, a part of Inner that Outer's
        // mask cuts off, and empty space. The leaf has no handler, so Inner gets the enter and
        // Outer an exit, although Inner is its child. The third stop already ends the hover on
        // Inner.
        foreach (var p in new[] { new Vector2(100f, 980f), new Vector2(500f, 580f), new Vector2(700f, 380f), new Vector2(1500f, 100f) })
        {
            ui.Host.Input.MoveTo(p);
            ui.Host.RunFrames(1);
        }
        Assert.Equal(["enter Outer", "exit Outer"], outerProbe.Events);
        Assert.Equal(["enter Inner", "exit Inner"], innerProbe.Events);
        // The leaf draws clipped to both masks: the overlap of the two panels.
        ui.Host.Step();
        var layer = ui.Host.Rendering.DrawList.Screen;
        // The leaf is the deepest element and so the last item; its quad holds an index into the
        // layer's clip list. The overlap from 400 to 600 in UI height becomes 1080 - 600 = 480 to
        // 1080 - 400 = 680 here.
        var leafClip = layer.Clips[layer.QuadOf(layer.Items[^1]).Clip];
        Assert.Equal(new Vector2(400f, 480f), leafClip.Min);
        Assert.Equal(new Vector2(600f, 680f), leafClip.Max);
    }
}

/// <summary>Headless runs that never touch the pointer (a simulated battle) lay the UI out once a frame, for the
/// buttons' looks, and otherwise only when something reads the layout.</summary>
public class LayoutOnDemandTests
{
    /// <summary>
    /// Changes a group and reads the results within the same OnFrame, which works only if reading
    /// brings a stale layout up to date. Group and Button must be set whenever Panel is, because
    /// only Panel is checked for null.
    /// </summary>
    private sealed class Reader : Component
    {
        public SceneObject? Panel;
        public CanvasGroup? Group;
        public Button? Button;
        public RectF Read;
        /// <summary>
        /// Starts as true, so finding it false later proves that the frame ran and saw the change.
        /// </summary>
        public bool Interactable = true;

        protected override void OnFrame()
        {
            if (Panel == null)
                return;
            Group!.Interactable = false; // changed in this frame, read at once
            Interactable = Button!.IsInteractable();
            Read = UiRect.Of(Panel).CanvasRect;
        }
    }

    [Fact]
    public void Without_a_pointer_the_input_step_lays_nothing_out_and_reads_still_see_the_frames_changes()
    {
        using var ui = new UiScene();
        var reader = new SceneObject(ui.Host, "Reader").AddComponent<Reader>();
        // Lets the scene settle first, so that the work of its first frames is not in the count.
        ui.Host.RunFrames(2);
        var before = ui.Host.UI.LayoutCount;
        ui.Host.RunFrames(10);
        Assert.Equal(before + 10, ui.Host.UI.LayoutCount); // the after-frame layout alone

        // A panel made between frames and read in the next: laid out on demand, where it is placed.
        var panel = UiBuild.Panel(ui.Root, "Late");
        UiRect.Of(panel.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(300f, 200f));
        reader.Group = panel.SceneObject.AddComponent<CanvasGroup>();
        reader.Button = UiBuild.Button(panel.SceneObject, "Inside", "OK");
        reader.Panel = panel.SceneObject;
        ui.Host.Step();
        // The panel was made after the last frame's layout, so its true size can only come from a
        // layout done at the time of the read.
        Assert.Equal(300f, reader.Read.Width, 3);
        Assert.Equal(200f, reader.Read.Height, 3);
        Assert.False(reader.Interactable); // laid out at the read, after the group changed
        Assert.Equal(SelectionState.Disabled, reader.Button.State); // and the look follows after the frame

        // Once a pointer is used the UI lays out at every input step again, for hits and hovering.
        ui.Host.Input.MoveTo(new Vector2(10f, 10f));
        // The baseline is taken again here, so the layouts of the steps above are not counted.
        before = ui.Host.UI.LayoutCount;
        ui.Host.RunFrames(2);
        // At least 6 in two frames means 3 or more a frame, against 1 a frame in the quiet run. It
        // is a lower bound, so further layouts do not fail the test.
        Assert.True(ui.Host.UI.LayoutCount >= before + 6, $"{ui.Host.UI.LayoutCount - before} layouts in two frames");
    }
}
