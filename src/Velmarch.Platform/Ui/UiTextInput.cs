using System.Numerics;
using System.Text;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A one-line text field. A press focuses it; typed characters go in at the caret, filtered by
/// <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>. Enter, a press elsewhere or
/// losing focus ends the edit and raises <see cref="OnEndEdit"/>; Escape restores the text it had
/// when the edit began and ends it too.
/// </summary>
public class UiTextInput : UiSelectable
{
    private readonly StringBuilder buffer = new();
    private string text = string.Empty;
    private string textAtFocus = string.Empty;
    private int caret;
    private int characterLimit;
    private UiInputContentType contentType;

    public UiTextInput(string name = "")
        : base(name)
    {
        Color = UiTheme.Field;
        Size = new Vector2(360f, 56f);
    }

    public UiValueEvent<string> OnValueChanged { get; } = new();

    public UiValueEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => text;
        set => Replace(value, true);
    }

    /// <summary>Shown, muted, while the field is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Replace(text, true);
        }
    }

    public UiInputContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            Replace(text, true);
        }
    }

    public float FontSize { get; set; } = 28f;

    /// <summary>
    /// Several lines: Enter starts a new line instead of ending the edit, and Escape ends the edit
    /// keeping the text, so a long text is never thrown away by one key.
    /// </summary>
    public bool Multiline { get; set; }

    /// <summary>Shows a star for every character, for passwords; <see cref="Text"/> stays the real text.</summary>
    public bool Masked { get; set; }

    /// <summary>The text as drawn: masked or as typed.</summary>
    public string DisplayText => Masked ? new string('*', text.Length) : text;

    /// <summary>Caret position as a character index.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public bool IsFocused { get; internal set; }

    public void SetTextWithoutNotify(string value) => Replace(value, false);

    /// <summary>Gives the field keyboard focus (the system must hold it).</summary>
    public void Focus() => OwnerSystem?.Focus(this);

    /// <summary>Types one character as if from the keyboard; false when the filter or the limit refused it.</summary>
    public bool Insert(char c)
    {
        if ((char.IsControl(c) && !(Multiline && c == '\n')) || char.IsSurrogate(c))
        {
            return false;
        }
        if (characterLimit > 0 && text.Length >= characterLimit)
        {
            return false;
        }
        if (contentType == UiInputContentType.IntegerNumber && !IsAllowedInInteger(c, caret, text))
        {
            return false;
        }
        SetText(text.Insert(caret, c.ToString()), caret + 1, true);
        return true;
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (caret > 0)
        {
            SetText(text.Remove(caret - 1, 1), caret - 1, true);
        }
    }

    /// <summary>Deletes the character after the caret.</summary>
    public void DeleteForward()
    {
        if (caret < text.Length)
        {
            SetText(text.Remove(caret, 1), caret, true);
        }
    }

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        OwnerSystem?.Focus(this);
    }

    internal void BeginEdit()
    {
        IsFocused = true;
        textAtFocus = text;
        caret = text.Length;
    }

    internal void EndEdit(bool revert)
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        if (revert)
        {
            Replace(textAtFocus, true);
        }
        OnEndEdit.Invoke(text);
    }

    private static bool IsAllowedInInteger(char c, int at, string current) =>
        char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.StartsWith('-'));

    private void Replace(string? value, bool notify)
    {
        var clean = Sanitize(value ?? string.Empty);
        SetText(clean, Math.Min(caret == text.Length ? clean.Length : caret, clean.Length), notify);
    }

    private void SetText(string value, int newCaret, bool notify)
    {
        caret = Math.Clamp(newCaret, 0, value.Length);
        if (value == text)
        {
            return;
        }
        text = value;
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private string Sanitize(string value)
    {
        buffer.Clear();
        foreach (var c in value)
        {
            if (characterLimit > 0 && buffer.Length >= characterLimit)
            {
                break;
            }
            if (char.IsControl(c) && !(Multiline && c == '\n'))
            {
                continue;
            }
            if (contentType == UiInputContentType.IntegerNumber && !IsAllowedInInteger(c, buffer.Length, buffer.Length > 0 && buffer[0] == '-' ? "-" : string.Empty))
            {
                continue;
            }
            buffer.Append(c);
        }
        return buffer.ToString();
    }
}
