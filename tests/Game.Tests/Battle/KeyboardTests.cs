using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Battle;

/// <summary>
/// The battle played from the keyboard, on the shipped battle scene: each key presses its own button (the button's
/// click actions run, exactly as for a click), only while that button shows; the keys that have no button do their
/// own thing; remapped keys are read from the store; the options screen keeps the keys to itself.
/// </summary>
public sealed class KeyboardTests
{
    private static BattleScene Battle(Action<Engine.Store.KeyValueStore>? keys = null) => new(s =>
    {
        s.SetString(PersistentKeys.Slots[0], "Soldier_Type1");
        s.SetString(PersistentKeys.Slots[1], "Aircraft_Type3");
        s.SetInt(PersistentKeys.ActiveLevel, 12);
        s.SetInt(PersistentKeys.MissionNo, 1);
        s.SetString(PersistentKeys.PlayerFlag, "Spain");
        keys?.Invoke(s);
    });

    private static void Tap(BattleScene battle, Key key)
    {
        battle.Host.Input.TapKey(key);
        battle.Host.RunFrames(3);
    }

    /// <summary>Counts the clicks of a button: a key that reaches it runs its click actions, listeners and all.</summary>
    private static Func<int> Clicks(BattleScene battle, string path)
    {
        var clicks = 0;
        battle.Ui(path).GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        return () => clicks;
    }

    // What must be on screen before the key can press the button.
    private static void Prepare(BattleScene battle, string setUp)
    {
        switch (setUp)
        {
            case "selected":
                battle.Press(1);
                Tap(battle, Key.Tab);
                Assert.NotNull(battle.Manager.SelectedObject);
                break;
            case "aiming":
                battle.Press(2);
                Assert.True(battle.Ui("ButtonFire").ActiveSelf);
                break;
            case "paused":
                battle.Click(battle.Ui("ButtonPause"));
                break;
            case "jumps":
                battle.Ui("ButtonFocusLeft").SetActive(true);
                battle.Ui("ButtonFocusRight").SetActive(true);
                break;
        }
    }

    [Theory]
    [InlineData(Key.Digit1, "Slots/ButtonSlot1", "")]
    [InlineData(Key.Keypad1, "Slots/ButtonSlot1", "")]
    [InlineData(Key.Space, "ButtonPause", "")]
    [InlineData(Key.Space, "PanelPause/Content/ButtonContinue", "paused")]
    [InlineData(Key.P, "PanelPause/Content/ButtonContinue", "paused")]
    [InlineData(Key.W, "Orders/ButtonMoveOrder", "selected")]
    [InlineData(Key.S, "Orders/ButtonStopOrder", "selected")]
    [InlineData(Key.F, "ButtonFire", "aiming")]
    [InlineData(Key.Enter, "ButtonFire", "aiming")]
    [InlineData(Key.Q, "ButtonBinocularsLeft", "")]
    [InlineData(Key.E, "ButtonBinocularsRight", "")]
    [InlineData(Key.Z, "ButtonFocusLeft", "jumps")]
    [InlineData(Key.C, "ButtonFocusRight", "jumps")]
    public void A_key_presses_its_own_button(Key key, string button, string setUp)
    {
        using var battle = Battle();
        Prepare(battle, setUp);
        var clicks = Clicks(battle, button);

        Tap(battle, key);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Alt_and_enter_is_the_windows_not_the_fire_buttons()
    {
        using var battle = Battle();
        Prepare(battle, "aiming");
        var fire = Clicks(battle, "ButtonFire");

        battle.Host.Input.PressKey(Key.LeftAlt);
        battle.Host.Step();
        Tap(battle, Key.Enter);
        battle.Host.Input.ReleaseKey(Key.LeftAlt);
        battle.Host.Step();

        Assert.Equal(0, fire());
        Tap(battle, Key.Enter);
        Assert.Equal(1, fire());
    }

    [Theory]
    // The button is not showing, so its key does nothing.
    [InlineData(Key.F, "ButtonFire", "")]
    [InlineData(Key.W, "Orders/ButtonMoveOrder", "")]
    [InlineData(Key.Z, "ButtonFocusLeft", "")]
    // Paused: only the pause key works.
    [InlineData(Key.Digit1, "Slots/ButtonSlot1", "paused")]
    [InlineData(Key.Q, "ButtonBinocularsLeft", "paused")]
    public void A_key_whose_button_is_not_there_to_press_does_nothing(Key key, string button, string setUp)
    {
        using var battle = Battle();
        Prepare(battle, setUp);
        var clicks = Clicks(battle, button);

        Tap(battle, key);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void The_keys_and_the_buttons_leave_the_battle_the_same()
    {
        // The same presses, once by mouse and once by keys: the same units, cooldowns, power, pause and speed.
        string Outcome(bool byKeys)
        {
            using var battle = Battle();
            // A click acts when the button is let go, a frame after it went down; the key gets the same frame.
            void Do(Key key, string button)
            {
                if (byKeys)
                {
                    battle.Host.Step();
                    battle.Host.Input.TapKey(key);
                    battle.Host.RunFrames(2);
                }
                else
                {
                    battle.Click(battle.Ui(button));
                }
            }

            Do(Key.Digit1, "Slots/ButtonSlot1");
            Do(Key.Digit2, "Slots/ButtonSlot2");
            battle.Host.RunFor(0.5);
            Do(Key.F, "ButtonFire");
            battle.Host.RunFor(1.0);
            Do(Key.Space, "ButtonPause");
            var paused = battle.Host.Time.TimeScale;
            Do(Key.Space, "PanelPause/Content/ButtonContinue");
            var units = string.Join(",", battle.Host.FindAllWithTag(Sides.Left).Select(u => u.Name).Order());
            return $"{units} power={battle.Power.leftCount} slot1={battle.Slot(1).Image!.FillAmount:0.00} " +
                $"slot2={battle.Slot(2).Image!.FillAmount:0.00} paused={paused} scale={battle.Host.Time.TimeScale}";
        }

        var byMouse = Outcome(byKeys: false);
        Assert.Contains("aircraft_type3(Clone)", byMouse, StringComparison.Ordinal);
        Assert.Equal(byMouse, Outcome(byKeys: true));
    }

    [Fact]
    public void Keys_without_a_button_select_close_the_marker_change_speed_and_follow_the_front()
    {
        using var battle = Battle();
        battle.Press(1);
        battle.Host.RunFor(0.2);

        Tap(battle, Key.Tab);
        var selected = battle.Manager.SelectedObject;
        Assert.NotNull(selected);
        Assert.Equal(Sides.Left, selected!.Tag);
        Assert.True(selected.FindChild(GameManager.SelectionChildName)!.ActiveSelf);

        battle.Press(2);
        Assert.True(battle.Spawner.target!.ActiveSelf);
        Tap(battle, Key.X);
        Assert.False(battle.Spawner.target.ActiveSelf);
        Assert.False(battle.Ui("ButtonFire").ActiveSelf);
        battle.Host.RunFor(1.0);
        Assert.Empty(battle.Units(Sides.Left, "aircraft_type3(Clone)"));

        Tap(battle, Key.Equal);
        Tap(battle, Key.KeypadAdd);
        Tap(battle, Key.Equal);
        Assert.Equal(3, battle.Host.Time.Speed);
        Assert.Equal("3×", MenuKit.LabelOf(battle.Ui("ButtonSpeed").GetComponent<Button>()!)!.Value);
        Tap(battle, Key.Minus);
        Assert.Equal(2, battle.Host.Time.Speed);

        Assert.False(Preferences.IsOn(battle.Store, Preferences.FollowFront));
        Tap(battle, Key.V);
        Assert.True(Preferences.IsOn(battle.Store, Preferences.FollowFront));
        Assert.Equal("FOLLOWING THE FRONT", battle.Host.FindComponent<BattleNotice>()!.Showing);
    }

    [Fact]
    public void Holding_a_pan_key_slides_the_view_on_real_time_within_the_field_or_moves_the_open_marker()
    {
        using var battle = Battle();
        var camera = battle.Host.Rendering.MainCamera!.Transform;
        var x0 = camera.Position.X;

        // Half a real second at 3×: the view moves as far as at 1×.
        battle.Host.Time.Speed = 3;
        battle.Host.Input.PressKey(Key.D);
        battle.Host.RunForRealSeconds(0.5);
        battle.Host.Input.ReleaseKey(Key.D);
        battle.Host.Step();
        Assert.Equal(FrontFollow.PanSpeed * 0.5f, camera.Position.X - x0, 0.4f);

        // Far to the left: it stops inside the field's end.
        battle.Host.Input.PressKey(Key.Left);
        battle.Host.RunForRealSeconds(30);
        battle.Host.Input.ReleaseKey(Key.Left);
        battle.Host.Step();
        var drag = battle.Host.Rendering.MainCamera!.SceneObject.GetComponent<DragCamScript>()!;
        Assert.InRange(camera.Position.X, drag.Limits.Left, drag.Limits.Left + 0.1f);

        battle.Press(2);
        var marker = battle.Spawner.target!.Transform;
        var m0 = marker.Position.X;
        battle.Host.Input.PressKey(Key.Right);
        battle.Host.RunForRealSeconds(0.25);
        battle.Host.Input.ReleaseKey(Key.Right);
        battle.Host.Step();
        Assert.Equal(FrontFollow.PanSpeed * 0.25f, marker.Position.X - m0, 0.4f);
        Assert.InRange(MathF.Abs(marker.Position.X - camera.Position.X), 0f, battle.Host.Rendering.MainCamera.HalfWidth);
    }

    [Fact]
    public void Remapped_keys_come_from_the_store_and_the_slot_badges_show_them()
    {
        using var battle = Battle(s =>
        {
            s.SetString(Preferences.KeysOf(PlayAction.Slot1), "K,");
            s.SetString(Preferences.KeysOf(PlayAction.Pause), "nonsense");
        });
        var slot1 = Clicks(battle, "Slots/ButtonSlot1");

        Tap(battle, Key.Digit1);
        Assert.Equal(0, slot1());
        Tap(battle, Key.K);
        Assert.Equal(1, slot1());
        Assert.Equal("K", battle.Ui("Slots/ButtonSlot1/Key/Text").GetComponent<Text>()!.Value);

        // A text that does not read keeps the action's defaults, with a warning.
        Assert.Contains(battle.Host.Log.Warnings, w => w.Contains("\"nonsense\"", StringComparison.Ordinal));
        Tap(battle, Key.Space);
        Assert.True(battle.Manager.panelPause!.ActiveSelf);
    }

    [Fact]
    public void Over_the_pause_panel_the_options_keep_escape_and_the_keys_to_themselves()
    {
        using var battle = Battle();
        battle.Click(battle.Ui("ButtonPause"));
        battle.Click(battle.Ui("PanelPause/Content/ButtonOptions"));
        var options = battle.Host.FindComponent<OptionsScreen>()!;
        Assert.True(options.IsShowing);
        Assert.False(battle.Ui("PanelPause/Content").ActiveSelf);

        // Space does not continue the battle behind the options.
        Tap(battle, Key.Space);
        Assert.True(options.IsShowing);
        Assert.Equal(0f, battle.Host.Time.TimeScale);

        // Escape closes the options and nothing else: the battle stays paused, its panel back.
        Tap(battle, Key.Escape);
        Assert.False(options.IsShowing);
        Assert.True(battle.Ui("PanelPause/Content").ActiveSelf);
        // The press that opened the options hid its button mid-press: it is back to its size.
        Assert.Equal(System.Numerics.Vector3.One, battle.Ui("PanelPause/Content/ButtonOptions").Transform.LocalScale);
        Assert.True(battle.Manager.panelPause!.ActiveSelf);
        Assert.Equal(0f, battle.Host.Time.TimeScale);

        Tap(battle, Key.Escape);
        Assert.False(battle.Manager.panelPause.ActiveSelf);
    }
}
