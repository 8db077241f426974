using Velmarch.Platform.Input;

namespace Velmarch.Platform.Ui;

/// <summary>
/// The keyboard side of text fields: which field has focus, typed characters, Enter, Escape, Home and
/// End, and Backspace, Delete and the caret keys repeating while held.
/// </summary>
internal sealed class UiTextEditing
{
    private const float KeyRepeatDelay = 0.45f;
    private const float KeyRepeatInterval = 0.035f;

    private static readonly Key[] RepeatingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    private readonly UiSystem system;
    private UiTextInput? focused;
    private Key repeatKey;
    private float repeatTimer;

    internal UiTextEditing(UiSystem system) => this.system = system;

    internal UiTextInput? Focused => focused;

    /// <summary>Gives focus to a live field of this system (ending the edit of the previous one), or takes it away with null.</summary>
    internal void Focus(UiTextInput? input)
    {
        if (ReferenceEquals(input, focused))
        {
            return;
        }
        if (input is not null && (!ReferenceEquals(input.OwnerSystem, system) || !input.ActiveInHierarchy || !input.IsInteractableInHierarchy))
        {
            return;
        }
        var previous = focused;
        focused = null;
        if (previous is not null)
        {
            EndEdit(previous, false);
        }
        focused = input;
        input?.BeginEdit();
        repeatKey = Key.None;
    }

    /// <summary>Ends the edit of a focused field that went away or stopped being interactable.</summary>
    internal void DropStale()
    {
        if (focused is not null && !system.IsLive(focused))
        {
            Focus(null);
        }
    }

    /// <summary>One frame of typing into the focused field, if any.</summary>
    internal void Update(InputState input, float dt)
    {
        var field = focused;
        if (field is null)
        {
            return;
        }
        system.Guarded(
            (Editing: this, Field: field, Input: input, Dt: dt),
            static s => s.Editing.EditFocused(s.Field, s.Input, s.Dt),
            static (s, ex) => $"Screen control \"{s.Field.Name}\" failed while typing: {ex}");
    }

    private void EditFocused(UiTextInput field, InputState input, float dt)
    {
        foreach (var c in input.TypedCharacters)
        {
            field.Insert(c);
        }
        if (!ReferenceEquals(field, focused))
        {
            return;
        }
        if (input.GetKeyDown(Key.Enter) && field.Multiline)
        {
            field.Insert('\n');
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            Focus(null);
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            // Escape gives up a one-line edit; a multi-line field keeps what was typed. Either way the
            // key was the field's: a panel that closes on Escape must not close (and lose the text) too.
            input.ConsumeKeyDown(Key.Escape);
            focused = null;
            EndEdit(field, !field.Multiline);
            return;
        }
        if (input.GetKeyDown(Key.Home))
        {
            field.CaretPosition = 0;
        }
        if (input.GetKeyDown(Key.End))
        {
            field.CaretPosition = field.Text.Length;
        }

        foreach (var key in RepeatingKeys)
        {
            if (input.GetKeyDown(key))
            {
                repeatKey = key;
                repeatTimer = -KeyRepeatDelay;
                EditKey(field, key);
            }
        }
        if (repeatKey == Key.None)
        {
            return;
        }
        if (!input.GetKey(repeatKey))
        {
            repeatKey = Key.None;
            return;
        }
        repeatTimer += dt;
        while (repeatTimer >= KeyRepeatInterval && ReferenceEquals(field, focused))
        {
            repeatTimer -= KeyRepeatInterval;
            EditKey(field, repeatKey);
        }
    }

    private static void EditKey(UiTextInput field, Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                field.Backspace();
                break;
            case Key.Delete:
                field.DeleteForward();
                break;
            case Key.Left:
                field.CaretPosition--;
                break;
            case Key.Right:
                field.CaretPosition++;
                break;
        }
    }

    private void EndEdit(UiTextInput field, bool revert) => system.Guarded(
        (Field: field, Revert: revert),
        static s => s.Field.EndEdit(s.Revert),
        static (s, ex) => $"Screen control \"{s.Field.Name}\" failed ending its edit: {ex}");
}
