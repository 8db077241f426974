using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>A button: a click (press and release over it) runs <see cref="OnClick"/>'s listeners in the order they were added.</summary>
public class UiButton : UiSelectable
{
    private UiText? label;

    public UiButton(string text = "", string name = "")
        : base(name)
    {
        Color = UiTheme.Button;
        Size = new Vector2(240f, 64f);
        if (!string.IsNullOrEmpty(text))
        {
            Text = text;
        }
    }

    public UiEvent OnClick { get; } = new();

    /// <summary>
    /// Asked before a pointer click runs the listeners; false swallows that click (a long press that
    /// already did its own thing).
    /// </summary>
    public Func<bool>? ClickFilter { get; set; }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; } = 10f;

    /// <summary>The caption, created with the first non-empty <see cref="Text"/>.</summary>
    public UiText? Label => label;

    /// <summary>Caption text; setting it creates a centred caption filling the button.</summary>
    public string Text
    {
        get => label?.Text ?? string.Empty;
        set
        {
            if (label is null)
            {
                if (string.IsNullOrEmpty(value))
                {
                    return;
                }
                label = new UiText(value, "Label")
                {
                    FontSize = 28f,
                    Wrap = false,
                    BestFit = true,
                    MinFontSize = 12f,
                    MaxFontSize = 28f,
                    Color = Color.White,
                };
                label.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
                AddChild(label).Stretch(new UiPadding(14f, 6f));
                return;
            }
            label.Text = value;
        }
    }

    /// <summary>Runs the click listeners as if the player had clicked, when the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractableInHierarchy && ActiveInHierarchy)
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnPointerClick(UiPointerEvent e)
    {
        base.OnPointerClick(e);
        if (ClickFilter is { } filter && !filter())
        {
            return;
        }
        OwnerSystem?.RaiseButtonClicked(this);
        OnClick.Invoke();
    }
}
