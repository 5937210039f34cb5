/*
 * Opens whole battle fields and checks the pieces that stand on them: what the ground holds up,
 * the stop areas, the hold button, and the flag with its capture clip and waving cloth. Each test
 * builds its own field with BattleField.Mission, reaches a piece through Segments() and a path
 * under "basepref", lets the host run for some seconds, frames or steps, and reads the state back.
 * Segment 0 is the player's home base and the last one the enemy's. The field is disposed at the
 * end of each test, so no state passes between them.
 */
using System.Numerics;
using Tervalor.Engine;
using Tervalor.Engine.Animation;
using Tervalor.Engine.Physics;
using Tervalor.Engine.Rendering;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests.Scenery;

public sealed class FieldPiecesTests
{
    [Theory]
    [InlineData(0f, "Default", true)]
    [InlineData(7.5f, "soldierleft", false)] // soldiers are triggers walking by their transform; the ground ignores them
    [InlineData(40f, "carright", true)]
    [InlineData(20f, "ragdoll", true)]
    [InlineData(20f, "air", false)]
    public void Things_dropped_on_the_field_rest_on_the_walking_line_if_their_layer_meets_the_ground(float x, string layer, bool lands)
    {
        using var field = BattleField.Mission(6);
        var crate = new SceneObject(field.Host, "crate") { Layer = field.Host.Layers.NameToLayer(layer) };
        crate.Transform.Position = new Vector3(x, 3f, 0f);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<CircleCollider>(c => c.Radius = 0.5f);
        field.Host.RunFor(4);
        // A circle of radius 0.5 resting on the line at -2.64 has its centre at -2.14, compared to
        // one decimal. A crate the ground ignores must have dropped more than 13 units, from 3 to
        // below -10, in the four seconds.
        if (lands)
            Assert.Equal(-2.64f + 0.5f, crate.Transform.Position.Y, 1);
        else
            Assert.True(crate.Transform.Position.Y < -10f);
        // The cases above only mean something if the segment itself is on the "ground" layer, so
        // that is pinned here.
        Assert.Equal("ground", field.Host.Layers.LayerToName(field.Segments()[0].Layer));
    }

    [Fact]
    public void Stop_points_are_trigger_areas_of_every_base()
    {
        using var field = BattleField.Mission(2);
        foreach (var s in field.Segments())
        {
            foreach (var name in new[] { "stoppointleft", "stoppointright" })
            {
                var box = s.FindByPath("basepref/" + name)!.GetComponent<BoxCollider>()!;
                Assert.True(box.IsTrigger);
                Assert.Equal(new Vector2(0.4f, 2f), box.Size);
            }
        }
    }

    [Fact]
    public void The_hold_button_of_the_home_base_takes_a_click_where_it_is_drawn_and_says_what_it_does()
    {
        using var field = BattleField.Mission(1);
        var button = field.Segments()[0].FindByPath("basepref/Canvas 2/ButtonPlayStop")!;
        var image = button.GetComponent<Image>()!;
        Assert.Equal("stopicon", image.SpriteName);
        Assert.Equal(PlayStopScript.HoldCaption, Caption(field.Segments()[0]));
        var clicks = 0;
        // The counter is added beside the button's own listener, so one click has to raise the
        // count and also change the caption.
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // The click goes to the projected position of the button, so the test fails when the drawn
        // place and the place that takes the pointer drift apart.
        var screen = field.Camera.WorldToScreen(button.Transform.Position);
        field.Host.Input.Click(new Vector2(screen.X, screen.Y));
        field.Host.RunFrames(3);
        Assert.Equal(1, clicks);
        Assert.Equal(PlayStopScript.AdvanceCaption, Caption(field.Segments()[0]));
        // A click beside it does nothing.
        field.Host.Input.Click(new Vector2(screen.X + 120f, screen.Y));
        field.Host.RunFrames(3);
        Assert.Equal(1, clicks);
        // The enemy's home base has no button, and no words either.
        Assert.Null(Caption(field.Segments()[^1]));
    }

    // The words under a base's hold-or-advance button, or null when none show.
    private static string? Caption(SceneObject segment) =>
        segment.FindByPath("basepref/" + PlayStopScript.CaptionName) is { ActiveInHierarchy: true } words
            ? words.GetComponentInChildren<Text>()!.Value
            : null;

    [Fact]
    public void A_captured_flag_comes_down_the_pole_and_goes_up_again_after_the_repaint()
    {
        using var field = BattleField.Mission(1);
        var flag = field.Segments()[1].FindByPath("basepref/flag")!;
        // Taken before any time is run, as the resting place for the later comparisons.
        var top = flag.Transform.LocalPosition;
        var animator = flag.GetComponent<Animator>()!;
        field.Host.RunFor(1);
        Assert.Equal(top, flag.Transform.LocalPosition);
        animator.Play(SceneryTemplates.FlagCaptureState);
        field.Host.RunFor(1.5);
        var low = flag.Transform.LocalPosition.Y;
        Assert.True(low < top.Y - 2f, $"lowered to {low}");
        // By now 2.9 seconds have been run since Play and the flag is still at the same height to
        // three decimals: the clip holds it at the bottom before raising it.
        field.Host.RunFor(1.4);
        Assert.Equal(low, flag.Transform.LocalPosition.Y, 3);
        // The battle plays at its time scale of 1.3: the clip's last frame may fall up to one frame short of
        // its end, and the animator does not land on the final key when it switches back to idle.
        field.Host.RunFor(1.5);
        Assert.Equal(top.Y, flag.Transform.LocalPosition.Y, 1);
        // Sideways the flag has to be back within three decimals, although the height is compared
        // only to one.
        Assert.Equal(top.X, flag.Transform.LocalPosition.X, 3);
        Assert.Equal(SceneryTemplates.FlagIdleState, animator.CurrentState);
    }

    [Fact]
    public void Flags_wave()
    {
        using var field = BattleField.Mission(1);
        var cloth = field.Segments()[0].FindByPath("basepref/flag/cloth")!;
        Assert.NotNull(cloth.GetComponent<Animator>());
        var renderer = cloth.GetComponent<SpriteRenderer>()!;
        var seen = new HashSet<string?>();
        for (var i = 0; i < 40; i++)
        {
            field.Host.Step();
            seen.Add(renderer.SpriteName);
        }
        // Exactly four names in 40 steps: a frozen cloth would give one, and a frame without a
        // picture would add null as a further entry.
        Assert.Equal(4, seen.Count);
    }
}
