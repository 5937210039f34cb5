using System.Numerics;
using System.Text;
using Tervalor.Engine.Input;

namespace Tervalor.Engine.UI;

/// <summary>
/// A one-line text field. Pressing it selects and focuses it; while focused it takes the typed text (pasted text
/// arrives the same way), Backspace and Delete (with key repeat), Left, Right, Home and End; Enter or Escape, or a
/// press elsewhere, ends the edit. <see cref="CharacterLimit"/> cuts what does not fit. Trimming is the caller's.
/// <see cref="OnValueChanged"/> fires on every change of the text, <see cref="OnEndEdit"/> when the edit ends.
/// <see cref="TextComponent"/> shows the text, <see cref="Placeholder"/> shows while it is empty, and
/// <see cref="Caret"/> (an image, placed and blinked here) marks the caret.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IKeyboardHandler
{
    private readonly StringBuilder edit = new();
    private string text = "";
    private int caret;
    private double focusTime;
    private int characterLimit;

    public Text? TextComponent { get; set; }

    public UiGraphic? Placeholder { get; set; }

    public Image? Caret { get; set; }

    /// <summary>Seconds for one on-off cycle of the caret.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.0f;

    public float CaretWidth { get; set; } = 3f;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit)
                Text = text[..characterLimit];
        }
    }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Caret index in <see cref="Text"/> (0 … length).</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            UpdateDisplay();
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        var changed = !string.Equals(value, text, StringComparison.Ordinal);
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        UpdateDisplay();
        if (changed && notify)
            OnValueChanged.Invoke(text, owner != null ? Log : null);
    }

    /// <summary>Focuses the field as if pressed (the caret goes to the end).</summary>
    public void ActivateInputField()
    {
        if (IsInteractable())
            Host.UI.Events.SetSelected(SceneObject);
    }

    /// <summary>Ends the edit (fires <see cref="OnEndEdit"/>) and gives up the selection.</summary>
    public void DeactivateInputField()
    {
        if (ReferenceEquals(Host.UI.Events.CurrentSelected, SceneObject))
            Host.UI.Events.SetSelected(null);
        else
            EndEdit();
    }

    void ISelectHandler.OnSelect()
    {
        if (!IsInteractable())
            return;
        IsFocused = true;
        caret = text.Length;
        focusTime = Time.RealTime;
        UpdateDisplay();
    }

    void ISelectHandler.OnDeselect() => EndEdit();

    private void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        UpdateDisplay();
        OnEndEdit.Invoke(text, Log);
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (IsFocused && TextComponent != null && Host.UI.ToLocal(TextComponent.UiRect, e.Position, out var local))
            CaretPosition = IndexAt(local.X - TextComponent.UiRect.Rect.X);
    }

    void IKeyboardHandler.OnKeyboard(InputState input)
    {
        if (!IsFocused)
            return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        edit.Clear();
        edit.Append(text);
        var pos = caret;
        var end = false;
        var typed = input.TextTyped;
        foreach (var ch in typed)
        {
            if (ch is '\n' or '\r')
            {
                end = true;
                break;
            }
            if (char.IsControl(ch))
                continue;
            if (characterLimit > 0 && edit.Length >= characterLimit)
                break;
            edit.Insert(pos++, ch);
        }
        if (input.GetKeyDownOrRepeat(Key.Backspace) && pos > 0)
        {
            var n = pos >= 2 && char.IsSurrogatePair(edit[pos - 2], edit[pos - 1]) ? 2 : 1;
            edit.Remove(pos - n, n);
            pos -= n;
        }
        if (input.GetKeyDownOrRepeat(Key.Delete) && pos < edit.Length)
        {
            var n = pos + 1 < edit.Length && char.IsSurrogatePair(edit[pos], edit[pos + 1]) ? 2 : 1;
            edit.Remove(pos, n);
        }
        if (input.GetKeyDownOrRepeat(Key.Left) && pos > 0)
            pos -= pos >= 2 && char.IsSurrogatePair(edit[pos - 2], edit[pos - 1]) ? 2 : 1;
        if (input.GetKeyDownOrRepeat(Key.Right) && pos < edit.Length)
            pos += pos + 1 < edit.Length && char.IsSurrogatePair(edit[pos], edit[pos + 1]) ? 2 : 1;
        if (input.GetKeyDown(Key.Home))
            pos = 0;
        if (input.GetKeyDown(Key.End))
            pos = edit.Length;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Escape))
            end = true;

        var moved = pos != caret;
        if (edit.Length != text.Length || !Same(edit, text))
        {
            caret = pos;
            SetText(edit.ToString(), notify: true);
        }
        else if (moved)
        {
            CaretPosition = pos;
        }
        if (moved || typed.Length > 0)
            focusTime = Time.RealTime; // the caret shows while typing
        if (end)
            DeactivateInputField();
    }

    private static bool Same(StringBuilder sb, string s)
    {
        if (sb.Length != s.Length)
            return false;
        for (var i = 0; i < s.Length; i++)
        {
            if (sb[i] != s[i])
                return false;
        }
        return true;
    }

    /// <summary>The caret index nearest to <paramref name="x"/> UI units from the text's left edge.</summary>
    private int IndexAt(float x)
    {
        if (TextComponent == null)
            return text.Length;
        var m = Host.UI.TextMeasurer;
        var previous = 0f;
        for (var i = 1; i <= text.Length; i++)
        {
            var w = m.MeasureWidth(text.AsSpan(0, i), TextComponent.Font, TextComponent.FontSize);
            if (x < (previous + w) * 0.5f)
                return i - 1;
            previous = w;
        }
        return text.Length;
    }

    private void UpdateDisplay()
    {
        if (owner == null)
            return;
        if (TextComponent != null && !TextComponent.IsDestroyed)
            TextComponent.Value = text;
        if (Placeholder != null && !Placeholder.IsDestroyed)
            Placeholder.Enabled = text.Length == 0;
        PlaceCaret();
    }

    private void PlaceCaret()
    {
        if (Caret == null || Caret.IsDestroyed)
            return;
        var visible = IsFocused && (CaretBlinkPeriod <= 0f ||
            ((Time.RealTime - focusTime) % CaretBlinkPeriod) < CaretBlinkPeriod * 0.5f);
        Caret.Enabled = visible;
        if (!visible || TextComponent == null)
            return;
        var x = Host.UI.TextMeasurer.MeasureWidth(text.AsSpan(0, caret), TextComponent.Font, TextComponent.FontSize);
        var r = Caret.UiRect;
        var textRect = TextComponent.UiRect;
        // The caret shares the text's parent and vertical span; it sits after the text before it.
        r.AnchorMin = textRect.AnchorMin;
        r.AnchorMax = new Vector2(textRect.AnchorMin.X, textRect.AnchorMax.Y);
        r.Pivot = new Vector2(0f, 0.5f);
        r.SizeDelta = new Vector2(CaretWidth, textRect.SizeDelta.Y);
        r.AnchoredPosition = new Vector2(textRect.OffsetMin.X + x, (textRect.OffsetMin.Y + textRect.OffsetMax.Y) * 0.5f);
    }

    protected override void OnStart() => UpdateDisplay();

    protected override void OnFrame()
    {
        if (IsFocused)
            PlaceCaret();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        EndEdit();
    }
}
