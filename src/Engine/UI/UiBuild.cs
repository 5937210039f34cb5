using System.Numerics;
using Tervalor.Engine.Rendering;

namespace Tervalor.Engine.UI;

/// <summary>
/// Builders of the standard widget trees for scene builders. Each returns the widget's main component; its object
/// carries the given name, its <see cref="UiRect"/> starts centred at 100 × 100 (or a widget's usual size), and the
/// parts have fixed child names ("Text", "Placeholder", "Caret", "Label", "Background", "Fill Area/Fill",
/// "Handle Slide Area/Handle", "Sliding Area/Handle", "Checkmark", "Content"). Place it with
/// <c>UiRect.Of(obj).Place(…)</c> or <c>.Stretch(…)</c>.
/// </summary>
public static class UiBuild
{
    /// <summary>A screen canvas (or a world canvas of <paramref name="worldSize"/> canvas units).</summary>
    public static Canvas Canvas(Host host, string name = "Canvas", int sortingOrder = 0, SceneObject? parent = null,
        Vector2? worldSize = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var obj = new SceneObject(host, name, parent);
        var rect = UiRect.Of(obj);
        if (worldSize is { } size)
            rect.SizeDelta = size;
        return obj.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            c.Mode = worldSize != null ? CanvasMode.World : CanvasMode.Screen;
        });
    }

    /// <summary>An empty element (a group, a layout row).</summary>
    public static UiRect Element(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.Host, name, parent);
        return UiRect.Of(obj);
    }

    public static Image Panel(SceneObject parent, string name, Color? color = null, Sprite? sprite = null)
    {
        var image = Image(parent, name, sprite);
        image.Color = color ?? UiStyle.Panel;
        if (sprite != null && sprite.Border != Vector4.Zero)
            image.Type = ImageType.Sliced;
        return image;
    }

    public static Image Image(SceneObject parent, string name, Sprite? sprite = null)
    {
        var rect = Element(parent, name);
        return rect.SceneObject.AddComponent<Image>(i => i.Sprite = sprite);
    }

    public static Text Text(SceneObject parent, string name, string text, float fontSize = 32f)
    {
        var rect = Element(parent, name);
        rect.SizeDelta = new Vector2(300f, fontSize * 1.5f);
        return rect.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Color = UiStyle.Text;
        });
    }

    /// <summary>A button with an image and a centred label child "Text" (no label when <paramref name="label"/> is null).</summary>
    public static Button Button(SceneObject parent, string name, string? label = null, Sprite? sprite = null,
        float fontSize = 32f)
    {
        var image = Image(parent, name, sprite);
        image.Color = sprite == null ? UiStyle.ButtonFace : Color.White;
        image.UiRect.SizeDelta = new Vector2(240f, 72f);
        var button = image.SceneObject.AddComponent<Button>();
        if (label != null)
        {
            var text = Text(image.SceneObject, "Text", label, fontSize);
            text.UiRect.Stretch(8f, 4f, 8f, 4f);
            text.Horizontal = HorizontalAlign.Center;
            text.Vertical = VerticalAlign.Middle;
        }
        return button;
    }

    /// <summary>A toggle: "Background" box with its "Checkmark", and a "Label".</summary>
    public static Toggle Toggle(SceneObject parent, string name, string label, bool isOn = true)
    {
        var root = Element(parent, name);
        root.SizeDelta = new Vector2(320f, 56f);
        var box = Image(root.SceneObject, "Background");
        box.Color = UiStyle.Track;
        box.UiRect.Place(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(48f, 48f), new Vector2(0.5f, 0.5f));
        var check = Image(box.SceneObject, "Checkmark");
        check.Color = UiStyle.Accent;
        check.UiRect.Stretch(8f, 8f, 8f, 8f);
        check.RaycastTarget = false;
        var text = Text(root.SceneObject, "Label", label, 30f);
        text.UiRect.Stretch(64f, 0f, 0f, 0f);
        text.Vertical = VerticalAlign.Middle;
        return root.SceneObject.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Graphic = check;
            t.SetIsOnWithoutNotify(isOn);
        });
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Element(parent, name);
        root.SizeDelta = new Vector2(400f, 40f);
        var background = Image(root.SceneObject, "Background");
        background.Color = UiStyle.Track;
        background.UiRect.Stretch(0f, 12f, 0f, 12f);
        var fillArea = Element(root.SceneObject, "Fill Area").Stretch(10f, 12f, 10f, 12f);
        var fill = Image(fillArea.SceneObject, "Fill");
        fill.Color = UiStyle.Accent;
        fill.UiRect.Stretch();
        var handleArea = Element(root.SceneObject, "Handle Slide Area").Stretch(10f, 0f, 10f, 0f);
        var handle = Image(handleArea.SceneObject, "Handle");
        handle.Color = UiStyle.Text;
        handle.UiRect.AnchorMin = new Vector2(0f, 0f);
        handle.UiRect.AnchorMax = new Vector2(0f, 1f);
        handle.UiRect.SizeDelta = new Vector2(24f, 0f);
        return root.SceneObject.AddComponent<Slider>(s =>
        {
            s.TargetGraphic = handle;
            s.FillRect = fill.UiRect;
            s.HandleRect = handle.UiRect;
            s.MinValue = min;
            s.MaxValue = max;
            s.SetValueWithoutNotify(value);
        });
    }

    /// <summary>A scrollbar: the track image with "Sliding Area/Handle".</summary>
    public static Scrollbar Scrollbar(SceneObject parent, string name, SlideDirection direction = SlideDirection.LeftToRight)
    {
        var track = Image(parent, name);
        track.Color = UiStyle.Track;
        var horizontal = direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;
        track.UiRect.SizeDelta = horizontal ? new Vector2(600f, 24f) : new Vector2(24f, 600f);
        var area = Element(track.SceneObject, "Sliding Area").Stretch(4f, 4f, 4f, 4f);
        var handle = Image(area.SceneObject, "Handle");
        handle.Color = UiStyle.ButtonFace;
        handle.UiRect.Stretch();
        return track.SceneObject.AddComponent<Scrollbar>(s =>
        {
            s.Direction = direction;
            s.HandleRect = handle.UiRect;
            s.TargetGraphic = handle;
        });
    }

    /// <summary>A scroll view: a clipping viewport (the object itself, transparent but taking the pointer) with a
    /// "Content" child anchored at its top left.</summary>
    public static ScrollRect ScrollView(SceneObject parent, string name, bool horizontal = true, bool vertical = false)
    {
        var view = Image(parent, name);
        view.Color = Color.Clear;
        view.SceneObject.AddComponent<Mask>(m => m.ShowGraphic = false);
        var content = Element(view.SceneObject, "Content");
        content.Place(new Vector2(0f, 1f), Vector2.Zero, view.UiRect.SizeDelta, new Vector2(0f, 1f));
        return view.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Horizontal = horizontal;
            s.Vertical = vertical;
        });
    }

    /// <summary>A text field: background image with "Text", "Placeholder" and "Caret".</summary>
    public static InputField InputField(SceneObject parent, string name, string placeholder = "", float fontSize = 32f)
    {
        var bg = Image(parent, name);
        bg.Color = UiStyle.Track;
        bg.UiRect.SizeDelta = new Vector2(480f, 72f);
        var holder = Text(bg.SceneObject, "Placeholder", placeholder, fontSize);
        holder.UiRect.Stretch(16f, 8f, 16f, 8f);
        holder.Color = UiStyle.Text.WithAlpha(0.45f);
        holder.Vertical = VerticalAlign.Middle;
        holder.Wrap = false;
        holder.RaycastTarget = false;
        var text = Text(bg.SceneObject, "Text", "", fontSize);
        text.UiRect.Stretch(16f, 8f, 16f, 8f);
        text.Vertical = VerticalAlign.Middle;
        text.Wrap = false;
        text.RaycastTarget = false;
        var caret = Image(bg.SceneObject, "Caret");
        caret.Color = UiStyle.Accent;
        caret.RaycastTarget = false;
        caret.Enabled = false;
        bg.SceneObject.AddComponent<Mask>();
        return bg.SceneObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = holder;
            f.Caret = caret;
        });
    }

    /// <summary>A dropdown: background image with the caption "Label" and an "Arrow".</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, float fontSize = 32f)
    {
        var bg = Image(parent, name);
        bg.Color = UiStyle.ButtonFace;
        bg.UiRect.SizeDelta = new Vector2(480f, 72f);
        var caption = Text(bg.SceneObject, "Label", "", fontSize);
        caption.UiRect.Stretch(16f, 4f, 56f, 4f);
        caption.Vertical = VerticalAlign.Middle;
        caption.Wrap = false;
        caption.RaycastTarget = false;
        var arrow = Text(bg.SceneObject, "Arrow", "v", fontSize);
        arrow.UiRect.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(40f, 60f));
        arrow.Horizontal = HorizontalAlign.Center;
        arrow.Vertical = VerticalAlign.Middle;
        arrow.RaycastTarget = false;
        return bg.SceneObject.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.ItemFontSize = fontSize * 0.9f;
        });
    }
}

/// <summary>Scripted pointer input aimed at UI elements (tests, the simulator).</summary>
public static class UiInputExtensions
{
    /// <summary>Clicks at the element's centre: moves there and presses in the next scripted frame, releases in the one after.</summary>
    public static void Click(this Input.InputState input, SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.Click(element.Host.UI.ScreenCenterOf(element));
    }

    /// <summary>Presses at the element's centre and keeps holding until <see cref="Input.InputState.Release"/>.</summary>
    public static void Press(this Input.InputState input, SceneObject element)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.Press(element.Host.UI.ScreenCenterOf(element));
    }
}
