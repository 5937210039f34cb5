/*
 * Checks that a busy menu, once warmed up, runs frames without allocating memory. The test builds
 * thirty buttons with partly filled images, a list of forty rows, a slider and a focused text
 * field, then lets the local function Frames move the pointer and keep the list gliding. A first
 * long run is left unmeasured; the measured rounds carry on from where it stopped. The asserts
 * after the measurement show that the scene was really busy, since an empty one would also
 * allocate nothing.
 */
using System.Numerics;
using Tervalor.Engine.UI;

namespace Tervalor.Engine.Tests.UI;

public class UiSteadyStateTests
{
    [Fact]
    public void A_menu_with_a_moving_pointer_a_gliding_list_and_a_focused_field_allocates_nothing_per_frame()
    {
        using var ui = new UiScene(1280, 720);
        for (var i = 0; i < 30; i++)
        {
            var b = UiBuild.Button(ui.Root, "Button" + i, "Mission " + i);
            // Six to a row: button 7 is column 1, row 1, so its offset is (270, -100).
            UiRect.Of(b.SceneObject).Place(new Vector2(0f, 1f), new Vector2(20f + ((i % 6) * 250f), -20f - ((i / 6) * 80f)),
                new Vector2(240f, 72f), new Vector2(0f, 1f));
            var fill = UiBuild.Image(b.SceneObject, "ImageSquare");
            fill.Type = ImageType.Filled;
            fill.FillAmount = i / 30f;
        }
        var view = UiBuild.ScrollView(ui.Root, "Scroll View", horizontal: false, vertical: true);
        UiRect.Of(view.SceneObject).Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(600f, 300f), Vector2.Zero);
        view.Content!.SceneObject.AddComponent<LinearLayout>(l =>
        {
            l.Axis = LayoutAxis.Vertical;
            l.FitContent = true;
            l.StretchCross = true;
        });
        // Forty rows of 48 units come to 1920, far taller than the 300 of the view, so there is a
        // long way to glide.
        for (var i = 0; i < 40; i++)
            UiRect.Of(UiBuild.Button(view.Content.SceneObject, "Row" + i, "Row " + i).SceneObject).SizeDelta = new Vector2(0f, 48f);
        var slider = UiBuild.Slider(ui.Root, "Slider", 0f, 1f, 0.5f);
        UiRect.Of(slider.SceneObject).Place(new Vector2(1f, 0f), new Vector2(-240f, 60f), new Vector2(400f, 40f));
        var field = UiBuild.InputField(ui.Root, "InputFieldName", "Your name");
        UiRect.Of(field.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(480f, 72f));
        field.Text = "Tiger";
        ui.Events.SetSelected(field.SceneObject);

        void Frames(int n, int offset)
        {
            for (var i = 0; i < n; i++)
            {
                // The remainders keep the pointer inside the 1280 × 720 screen: step 40 gives x =
                // 1480 % 1280 = 200.
                ui.Host.Input.MovePointer(new Vector2(((i + offset) * 37) % 1280, ((i + offset) * 23) % 720));
                // The push is renewed at steps 0 and 50, so a 60-frame round also includes
                // gliding.
                if (i % 50 == 0)
                    view.Velocity = new Vector2(0f, 800f);
                ui.Host.Step();
            }
        }

        Frames(240, 0); // warm up: buffers grow
        Assert.Equal(0, Allocations.Fewest(5, r => Frames(60, 240 + (60 * r))));
        Assert.True(field.IsFocused);
        Assert.True(ui.Host.Rendering.DrawList.Screen.ItemCount > 100);
    }
}
