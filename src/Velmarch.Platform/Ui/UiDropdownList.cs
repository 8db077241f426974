namespace Velmarch.Platform.Ui;

/// <summary>The panel of an open dropdown's options; a surface of its own so the painter can give it a raised look.</summary>
public sealed class UiDropdownList : UiElement
{
    internal UiDropdownList()
        : base("DropdownList")
    {
        BlocksPointer = true;
        // Opaque: the controls under an open list must not show through it.
        Color = UiTheme.Surface.WithAlpha(1f);
    }

    // Presses on the panel's margin must not reach the catcher behind it, which would close the list.
    protected internal override bool HandlesPointer => true;
}
