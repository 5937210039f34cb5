namespace Tervalor.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>Tints of a selectable's target graphic per state; they multiply the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Pictures of a selectable's target image per state; a state without its own picture shows
/// <see cref="Normal"/>.</summary>
public readonly record struct SpriteBlock(Sprite? Normal, Sprite? Highlighted, Sprite? Pressed, Sprite? Disabled)
{
    public Sprite? For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted ?? Normal,
        SelectionState.Pressed => Pressed ?? Normal,
        SelectionState.Disabled => Disabled ?? Normal,
        _ => Normal,
    };
}

/// <summary>
/// A UI element the player can use (button, toggle, slider, field…). It is interactable when
/// <see cref="Interactable"/> is set, no canvas group above forbids it and it is active and enabled; its
/// <see cref="TargetGraphic"/> shows the state (normal, hover, pressed, disabled) by tint.
/// </summary>
public abstract class Selectable : Component
{
    private UiGraphic? targetGraphic;
    private bool targetSet;
    private bool contentDimmed;
    internal bool groupInteractable = true;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>When set, the target graphic (an image) also changes its picture with the state (a button drawn in
    /// four looks); the tints of <see cref="Colors"/> still apply over it.</summary>
    public SpriteBlock? Sprites { get; set; }

    /// <summary>Tint of the graphics inside the selectable (its label, its icon) while it cannot be used, so a locked
    /// button reads as locked; white leaves them as drawn. A child that is a selectable of its own keeps its own look.</summary>
    public Color DisabledContentTint { get; set; } = Color.White;

    /// <summary>The graphic that shows the state: by default the graphic on the same object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => targetSet ? targetGraphic : SceneObject.GetComponent<UiGraphic>();
        set
        {
            targetGraphic = value;
            targetSet = true;
        }
    }

    /// <summary>The image on the same object (a button's picture, whose fill shows a slot's cooldown), or null.</summary>
    public Image? Image => SceneObject.GetComponent<Image>();

    public SelectionState State { get; private set; }

    public bool IsInteractable()
    {
        Host.UI.EnsureLaidOut();
        return Interactable && groupInteractable && IsActiveAndEnabled;
    }

    protected override void OnCreate() => UiRect.Of(SceneObject);

    internal void RefreshVisual(EventSystem events)
    {
        SelectionState state;
        if (!IsInteractable())
            state = SelectionState.Disabled;
        else if (EventSystem.IsWithin(events.Hovered, SceneObject))
            state = EventSystem.IsWithin(events.Pressed, SceneObject) ? SelectionState.Pressed : SelectionState.Highlighted;
        else
            state = SelectionState.Normal;
        State = state;
        var g = TargetGraphic;
        if (g != null && !g.IsDestroyed)
        {
            g.StateTint = Colors.For(state);
            if (Sprites is { } sprites && g is Image image)
                image.Sprite = sprites.For(state);
        }
        var dim = state == SelectionState.Disabled && DisabledContentTint != Color.White;
        if (dim != contentDimmed)
        {
            contentDimmed = dim;
            TintContent(SceneObject, dim ? DisabledContentTint : Color.White);
        }
    }

    private void TintContent(SceneObject parent, Color tint)
    {
        foreach (var child in parent.Children)
        {
            if (child.IsDestroyed || child.GetComponent<Selectable>() != null)
                continue;
            var graphic = child.GetComponent<UiGraphic>();
            if (graphic != null && !ReferenceEquals(graphic, TargetGraphic))
                graphic.StateTint = tint;
            TintContent(child, tint);
        }
    }

    protected override void OnDisabled()
    {
        var g = TargetGraphic;
        if (g != null && !g.IsDestroyed)
        {
            g.StateTint = Colors.Normal;
            if (Sprites is { } sprites && g is Image image)
                image.Sprite = sprites.Normal;
        }
        if (contentDimmed)
        {
            contentDimmed = false;
            TintContent(SceneObject, Color.White);
        }
    }
}

/// <summary>Runs its click actions when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click actions; added and removed at run time.</summary>
    public UiEvent OnClick { get; } = new();

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
            OnClick.Invoke(Log);
    }
}

/// <summary>An on/off switch; its <see cref="Graphic"/> (a check mark) shows when on. In a <see cref="ToggleGroup"/>
/// at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn = true;
    private ToggleGroup? group;

    public UiGraphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn)
                group?.TurnedOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowGraphic();
            return;
        }
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOn(this))
            return;
        isOn = value;
        ShowGraphic();
        if (value)
            group?.TurnedOn(this);
        if (notify)
            OnValueChanged.Invoke(value, owner != null ? Log : null);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed)
            Graphic.Enabled = isOn;
    }

    protected override void OnStart() => ShowGraphic();

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (IsInteractable())
            IsOn = !isOn;
    }

    protected override void OnDestroyed() => group?.Remove(this);
}

/// <summary>Toggles of which at most one is on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t))
            toggles.Add(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var other in toggles)
        {
            if (!ReferenceEquals(other, t) && other.IsOn)
                return false;
        }
        return true;
    }

    internal void TurnedOn(Toggle t)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var other in toggles.ToArray())
            {
                if (!ReferenceEquals(other, t) && other.IsOn)
                    other.IsOn = false;
            }
        }
        finally
        {
            AllowSwitchOff = allow;
        }
    }
}
