using System.Numerics;

namespace Tervalor.Engine.UI;

/// <summary>One choice of a dropdown: its text and an optional picture.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>
/// A list of options of which one (<see cref="Value"/>) is shown in <see cref="CaptionText"/> (and its picture in
/// <see cref="CaptionImage"/>). Pressing it opens the list over everything on its canvas: a scrollable column of
/// the options with the chosen one marked, and a transparent blocker behind that closes the list when pressed.
/// Choosing an option sets <see cref="Value"/> (firing <see cref="OnValueChanged"/> when it changes) and closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, IKeyboardHandler
{
    private readonly List<DropdownOption> options = [];
    private int value;
    private SceneObject? list;
    private SceneObject? blocker;

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<DropdownOption> Options => options;

    /// <summary>Height of one row of the open list, UI units.</summary>
    public float ItemHeight { get; set; } = 56f;

    /// <summary>The open list is at most this high; longer lists scroll.</summary>
    public float MaxListHeight { get; set; } = 560f;

    public float ItemFontSize { get; set; } = 30f;

    /// <summary>The open list's background: opaque, since the list lies over other controls.</summary>
    public Color ListColor { get; set; } = UiStyle.Panel.WithAlpha(1f);

    public string? Font { get; set; }

    /// <summary>The open list's root while it is open, else null ("Dropdown List" on the canvas).</summary>
    public SceneObject? List => list != null && list.IsAlive() ? list : null;

    public bool IsExpanded => List != null;

    /// <summary>Index of the chosen option (0 with no options). Setting clamps it into the options.</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The chosen option's text, or "" with no options.</summary>
    public string SelectedText => value >= 0 && value < options.Count ? options[value].Text : "";

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify)
            OnValueChanged.Invoke(v, owner != null ? Log : null);
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
            options.Add(new DropdownOption(t ?? ""));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var o in items)
            options.Add(o ?? throw new ArgumentException("An option is null.", nameof(items)));
        RefreshShownValue();
    }

    public void AddOption(string text, Sprite? image = null) => AddOptions([new DropdownOption(text ?? "", image)]);

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        if (owner == null)
            return;
        var option = value < options.Count ? options[value] : null;
        if (CaptionText != null && !CaptionText.IsDestroyed)
            CaptionText.Value = option?.Text ?? "";
        if (CaptionImage != null && !CaptionImage.IsDestroyed)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    protected override void OnStart() => RefreshShownValue();

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable())
            return;
        var ui = Host.UI;
        ui.Layout();
        var rect = UiRect.Of(SceneObject);
        var canvas = rect.Canvas;
        if (canvas == null)
            return;
        var root = canvas.SceneObject;
        var rootRect = UiRect.Of(root).CanvasRect;
        var box = rect.CanvasRect;

        blocker = new SceneObject(Host, "Blocker", root);
        UiRect.Of(blocker).Stretch();
        blocker.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0f));
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var height = Math.Min(MaxListHeight, Math.Max(1, options.Count) * ItemHeight + 8f);
        var below = box.Y - rootRect.Y >= height || box.Y - rootRect.Y >= rootRect.YMax - box.YMax;
        var top = below ? box.Y : box.YMax + height;
        list = UiBuild.Panel(root, "Dropdown List", ListColor).SceneObject;
        UiRect.Of(list).Place(Vector2.Zero, new Vector2(box.X - rootRect.X, top - rootRect.Y), new Vector2(box.Width, height),
            new Vector2(0f, 1f));
        var view = UiBuild.ScrollView(list, "Viewport", horizontal: false, vertical: true);
        UiRect.Of(view.SceneObject).Stretch(4f, 4f, 4f, 4f);
        var content = view.Content!;
        var layout = content.SceneObject.AddComponent<LinearLayout>();
        layout.Axis = LayoutAxis.Vertical;
        layout.FitContent = true;
        layout.StretchCross = true;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, options.Count * ItemHeight);
        content.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < options.Count; i++)
            AddItem(content.SceneObject, i);
        // Start with the chosen option in view.
        var visible = height - 8f;
        var wanted = (value * ItemHeight) - ((visible - ItemHeight) * 0.5f);
        content.AnchoredPosition = new Vector2(0f, Math.Clamp(wanted, 0f, Math.Max(0f, (options.Count * ItemHeight) - visible)));
    }

    private void AddItem(SceneObject content, int index)
    {
        var option = options[index];
        var item = new SceneObject(Host, "Item " + index + ": " + option.Text, content);
        UiRect.Of(item).SizeDelta = new Vector2(0f, ItemHeight);
        var background = item.AddComponent<Image>(i => i.Color = index == value ? UiStyle.Accent.WithAlpha(0.35f) : Color.Clear);
        background.RaycastTarget = true;
        var button = item.AddComponent<Button>();
        button.OnClick.AddListener(() => Choose(index));
        var x = 16f;
        if (option.Image != null)
        {
            var picture = UiBuild.Image(item, "Item Image", option.Image);
            UiRect.Of(picture.SceneObject).Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(ItemHeight - 12f, ItemHeight - 12f));
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            x += ItemHeight;
        }
        var label = UiBuild.Text(item, "Item Label", option.Text, ItemFontSize);
        UiRect.Of(label.SceneObject).Stretch(x, 0f, 8f, 0f);
        label.Vertical = Rendering.VerticalAlign.Middle;
        label.Wrap = false;
        label.Font = Font;
        label.RaycastTarget = false;
    }

    void IKeyboardHandler.OnKeyboard(Input.InputState input)
    {
        if (IsExpanded && input.GetKeyDown(Input.Key.Escape))
            Hide();
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    /// <summary>Closes the list (it is destroyed at the end of the frame).</summary>
    public void Hide()
    {
        if (list != null)
            Host.Destroy(list);
        if (blocker != null)
            Host.Destroy(blocker);
        list = null;
        blocker = null;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }
}
