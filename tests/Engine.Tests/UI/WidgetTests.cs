/*
 * Checks the input field, dropdown, slider, toggle and scrollbar through the pointer and keys
 * rather than by calling their handlers. Each test builds the widget in its own UiScene, adds
 * listeners that append to a list, sends input, runs frames and compares both the widget's state
 * and the recorded events. The lists matter as much as the state, since they show missing,
 * repeated or misordered events. Keys reach a field only after a click has focused it.
 */
using System.Numerics;
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Returns a centred field of 600 × 80 with two lists that keep filling as the test runs:
    /// changes gets the text after each edit, ends the text each time an edit finishes.
    /// </summary>
    private static InputField NameField(UiScene ui, out List<string> changes, out List<string> ends)
    {
        var field = UiBuild.InputField(ui.Root, "InputFieldName", "Your name");
        UiRect.Of(field.SceneObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 80f));
        var c = new List<string>();
        var e = new List<string>();
        field.OnValueChanged.AddListener(c.Add);
        field.OnEndEdit.AddListener(e.Add);
        changes = c;
        ends = e;
        return field;
    }

    [Fact]
    public void An_input_field_takes_typing_backspace_arrows_and_ends_the_edit_on_enter()
    {
        using var ui = new UiScene();
        var field = NameField(ui, out var changes, out var ends);
        ui.Click(field.SceneObject);
        Assert.True(field.IsFocused);
        Assert.Same(field.SceneObject, ui.Events.CurrentSelected);

        var input = ui.Host.Input;
        // The text goes "  Angry", then "  Angr"; Left puts the caret before the last r, and the
        // typed r gives "  Angrr". Home and X give "X  Angrr", and Delete removes the space after
        // the caret.
        input.Type("  Angry");
        input.TapKey(Key.Backspace);
        input.TapKey(Key.Left);
        input.Type("r");
        input.TapKey(Key.Home);
        input.Type("X");
        input.TapKey(Key.Delete);
        // The seven inputs above take effect as frames run, so there must be enough frames for
        // them all before the text is read.
        ui.Host.RunFrames(12);

        Assert.Equal("X Angrr", field.Text); // trimming is the caller's
        // A typed run counts as one change, and Left and Home, which only move the caret, add
        // none.
        Assert.Equal(["  Angry", "  Angr", "  Angrr", "X  Angrr", "X Angrr"], changes);
        Assert.Empty(ends);
        Assert.Equal("X Angrr", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);

        input.TapKey(Key.Enter);
        ui.Host.RunFrames(3);
        Assert.Equal(["X Angrr"], ends);
        Assert.False(field.IsFocused);
        // Ending the edit also clears the selection, which is why the typing that follows goes
        // nowhere.
        Assert.Null(ui.Events.CurrentSelected);
        input.Type("more");
        ui.Host.RunFrames(2);
        Assert.Equal("X Angrr", field.Text); // typing no longer reaches it
    }

    /// <summary>
    /// A limit of 0 means no limit. Control characters go before the cut: with a limit of 3,
    /// cutting first would leave only "ab" of the last text.
    /// </summary>
    [Theory]
    [InlineData(0, "a pasted name that is long", "a pasted name that is long")]
    [InlineData(10, "a pasted name that is long", "a pasted n")]
    [InlineData(3, "ab\u0001c", "abc")] // control characters are dropped
    public void Pasted_and_typed_text_is_cut_at_the_character_limit(int limit, string typed, string expected)
    {
        using var ui = new UiScene();
        var field = NameField(ui, out var changes, out _);
        field.CharacterLimit = limit;
        ui.Click(field.SceneObject);
        ui.Host.Input.Type(typed);
        ui.Host.RunFrames(2);
        Assert.Equal(expected, field.Text);
        // The cut happens before the event, so listeners see one change with the final text and
        // not the longer one.
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_once_and_the_caret_blinks_at_the_text_end()
    {
        using var ui = new UiScene();
        var field = NameField(ui, out _, out var ends);
        ui.Click(field.SceneObject);
        ui.Host.Input.Type("Tiger");
        ui.Host.RunFrames(2);
        var caret = field.Caret!;
        Assert.True(caret.Enabled);
        // The caret and text rectangles are read next, so they must be laid out for the text just
        // typed.
        ui.Host.UI.Layout();
        var textLeft = field.TextComponent!.UiRect.CanvasRect.X;
        var expected = ui.Host.UI.TextMeasurer.MeasureWidth("Tiger", null, field.TextComponent.FontSize);
        // The caret's left edge belongs one measured text width right of the text's left edge,
        // that is, after the last letter.
        Assert.Equal(textLeft + expected, caret.UiRect.CanvasRect.X, 0.01f);
        // A set of bools holds at most two values, so a count of 2 means the caret was seen both
        // on and off.
        var seen = new HashSet<bool>();
        for (var i = 0; i < 70; i++)
        {
            ui.Host.Step();
            seen.Add(caret.Enabled);
        }
        Assert.Equal(2, seen.Count); // on and off within a second

        // The field covers x 660 to 1260, so this press lands outside it.
        ui.ClickAt(new Vector2(100f, 100f));
        Assert.Equal(["Tiger"], ends);
        Assert.False(caret.Enabled);
    }

    [Fact]
    public void A_dropdown_opens_its_list_and_a_chosen_option_sets_value_caption_and_event()
    {
        using var ui = new UiScene();
        var dropdown = UiBuild.Dropdown(ui.Root, "DropdownCountry");
        UiRect.Of(dropdown.SceneObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(480f, 72f));
        dropdown.ClearOptions();
        dropdown.AddOptions(["Afghanistan", "Albania", "Algeria", "United_Kingdom"]);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        // Adding options fills the caption at once with the option at index 0, without a click or
        // a frame.
        Assert.Equal("Afghanistan", dropdown.CaptionText!.Value);

        ui.Click(dropdown.SceneObject);
        Assert.True(dropdown.IsExpanded);
        // The list lies over other controls; none of them may show through it.
        Assert.Equal(1f, dropdown.List!.GetComponent<Image>()!.Color.A);
        // Item names hold the index counted from 0 and the option's text, so the fourth option is
        // Item 3.
        var item = dropdown.List!.FindByPath("Viewport/Content/Item 3: United_Kingdom");
        Assert.NotNull(item);
        ui.Click(item);

        Assert.Equal(3, dropdown.Value);
        Assert.Equal("United_Kingdom", dropdown.SelectedText);
        Assert.Equal("United_Kingdom", dropdown.CaptionText.Value);
        Assert.Equal([3], changes);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(ui.Host.Find("Dropdown List"));

        // A press beside the open list closes it without a change.
        ui.Click(dropdown.SceneObject);
        Assert.True(dropdown.IsExpanded);
        // The dropdown and its list lie around the middle of the screen; this point is near the
        // lower left corner.
        ui.ClickAt(new Vector2(100f, 1000f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([3], changes);

        ui.Click(dropdown.SceneObject);
        ui.Host.Input.TapKey(Key.Escape); // the back key closes it too
        ui.Host.RunFrames(3);
        Assert.False(dropdown.IsExpanded);

        dropdown.Value = 99; // clamped into the options
        // 99 becomes the last index, 3. That is already the value, so no event is raised either.
        Assert.Equal(3, dropdown.Value);
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal("Afghanistan", dropdown.CaptionText.Value);
        // The silent setter updates the caption but not the listeners, so the one recorded change
        // is still the click on the list.
        Assert.Equal([3], changes);
    }

    [Fact]
    public void A_long_dropdown_list_scrolls_and_opens_with_the_chosen_option_in_view()
    {
        using var ui = new UiScene();
        var dropdown = UiBuild.Dropdown(ui.Root, "DropdownCountry");
        UiRect.Of(dropdown.SceneObject).Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(480f, 72f));
        // Texts count from 1 and indices from 0, so index 200 is Country201.
        dropdown.AddOptions(Enumerable.Range(1, 225).Select(i => "Country" + i));
        dropdown.Value = 200;
        ui.Click(dropdown.SceneObject);
        var item = dropdown.List!.FindByPath("Viewport/Content/Item 200: Country201")!;
        // Nothing has scrolled the list by hand, so the opening itself must have brought item 200
        // into view.
        Assert.True(ui.Events.IsPointerOverUI(ui.Host.UI.ScreenCenterOf(item)));
        ui.Click(item);
        Assert.Equal(200, dropdown.Value);
        // Items scrolled out of the list's view are clipped and cannot be pressed.
        ui.Click(dropdown.SceneObject);
        var hidden = dropdown.List!.FindByPath("Viewport/Content/Item 0: Country1")!;
        var hit = ui.Host.UI.Raycast(ui.Host.UI.ScreenCenterOf(hidden));
        // The ray may hit something else or nothing at all, and both pass; only the clipped item
        // itself is ruled out.
        Assert.NotEqual(hidden, hit?.Object);
    }

    /// <summary>
    /// The value is min + at × (max - min): 2 + 0.5 × 8 = 6, and 2 + 0.3 × 8 = 4.4, which becomes 4
    /// in whole numbers.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(2f, 10f, false, 0.5f, 6f)]
    [InlineData(2f, 10f, true, 0.3f, 4f)] // whole numbers round 4.4 to 4
    public void A_slider_takes_its_value_from_where_it_is_pressed_and_dragged(float min, float max, bool whole, float at, float expected)
    {
        using var ui = new UiScene();
        // The slider starts at its minimum, so the press at the far end is sure to be a change and
        // to be recorded first.
        var slider = UiBuild.Slider(ui.Root, "CameraSizeSlider", min, max, min);
        slider.WholeNumbers = whole;
        UiRect.Of(slider.SceneObject).Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(420f, 40f), Vector2.Zero);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Host.UI.Layout();
        // The handle area is inset by 10 on both sides: it spans x 110 … 510.
        var y = 1080f - 120f;
        ui.Host.Input.Drag(new Vector2(510f, y), new Vector2(110f + (400f * at), y), steps: 4);
        ui.Host.RunFrames(8);
        Assert.Equal(expected, slider.Value, 0.001f);
        Assert.Equal(max, values[0], 0.001f); // the press jumped to the end first
        ui.Host.UI.Layout();
        var handle = slider.HandleRect!.CanvasRect;
        // The handle stands at the value, not under the pointer: for the rounded 4 it is at a
        // quarter, x 210, though the drag ended at x 230.
        Assert.Equal(110f + (400f * slider.NormalizedValue), handle.Center.X, 0.01f);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiScene();
        // The group exists from the start, but the toggles join it only later, so the first click
        // can still switch the only active toggle off.
        var group = ui.Root.AddComponent<ToggleGroup>();
        var sound = UiBuild.Toggle(ui.Root, "ToggleSound", "Sound", isOn: true);
        var music = UiBuild.Toggle(ui.Root, "ToggleMusic", "Music", isOn: false);
        UiRect.Of(sound.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(320f, 56f));
        UiRect.Of(music.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(320f, 56f));
        var changes = new List<string>();
        sound.OnValueChanged.AddListener(v => changes.Add("sound " + v));
        music.OnValueChanged.AddListener(v => changes.Add("music " + v));

        ui.Click(sound.SceneObject);
        Assert.Equal(["sound False"], changes);
        Assert.False(sound.Graphic!.Enabled);

        // Both toggles are off as they join, so the next click on music has nothing else to switch
        // off and raises a single event.
        sound.Group = group;
        music.Group = group;
        ui.Click(music.SceneObject);
        ui.Click(sound.SceneObject);
        Assert.Equal(["sound False", "music True", "music False", "sound True"], changes); // the others go off first
        ui.Click(sound.SceneObject); // the only one on stays on
        Assert.True(sound.IsOn);
        // The refused click must be silent as well: still four events.
        Assert.Equal(4, changes.Count);
    }

    [Fact]
    public void A_scrollbar_handle_follows_a_drag_and_a_press_on_the_track_jumps_to_it()
    {
        using var ui = new UiScene();
        var bar = UiBuild.Scrollbar(ui.Root, "Scrollbar Horizontal");
        // The bar runs from x 96 to 904, and an inset of 4 at each end leaves the sliding area
        // from 100 to 900.
        UiRect.Of(bar.SceneObject).Place(Vector2.Zero, new Vector2(96f, 100f), new Vector2(808f, 24f), Vector2.Zero);
        bar.Size = 0.25f; // the sliding area is 800 wide: the handle 200, its travel 600
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);
        var y = 1080f - 112f;
        // Centred on 700 in the sliding area, the 200 wide handle spans 600 to 800, so its left
        // edge has used the full travel: 600 / 600 = 1.
        ui.ClickAt(new Vector2(100f + 700f, y));
        Assert.Equal(1f, bar.Value, 0.001f); // centred on 700 would pass the end
        // The press is on the handle's centre, so the drag carries it to a centre of 400 and a
        // left edge of 300: 300 / 600 = 0.5.
        ui.Host.Input.Drag(new Vector2(100f + 700f, y), new Vector2(100f + 400f, y), steps: 5);
        ui.Host.RunFrames(8);
        Assert.Equal(0.5f, bar.Value, 0.001f);
        Assert.Equal(0.5f, values[^1], 0.001f);
    }
}
