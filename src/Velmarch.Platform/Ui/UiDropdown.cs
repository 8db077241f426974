using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A choice among text options. A click opens the list of options above everything else; picking
/// one sets <see cref="Value"/> (listeners hear only real changes) and closes it, as does a press
/// outside the list or Escape.
/// </summary>
public class UiDropdown : UiSelectable
{
    private int value;

    public UiDropdown(string name = "")
        : base(name)
    {
        Color = UiTheme.Button;
        Size = new Vector2(360f, 56f);
    }

    public UiValueEvent<int> OnValueChanged { get; } = new();

    /// <summary>The option texts. After changing the list directly, call <see cref="RefreshShownValue"/>.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Index of the chosen option, kept within the options (0 while there are none).</summary>
    public int Value
    {
        get => value;
        set => SetValue(value, true);
    }

    public float FontSize { get; set; } = 26f;

    /// <summary>Height of one row of the open list, in reference units.</summary>
    public float ItemHeight { get; set; } = 52f;

    /// <summary>Rows shown before the open list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 7;

    public bool IsOpen => Popup is not null;

    /// <summary>The text shown in the closed box.</summary>
    public string CaptionText => value >= 0 && value < Options.Count ? Options[value] : string.Empty;

    internal UiDropdownPopup? Popup { get; set; }

    public void AddOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var o in options)
        {
            Options.Add(o ?? string.Empty);
        }
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        Hide();
        SetValue(0, false);
    }

    /// <summary>Clamps the value to the current options.</summary>
    public void RefreshShownValue() => SetValue(value, false);

    public void SetValueWithoutNotify(int newValue) => SetValue(newValue, false);

    /// <summary>Opens the list, when the dropdown is attached, shown and interactable.</summary>
    public void Show()
    {
        if (IsOpen || Options.Count == 0 || !ActiveInHierarchy || !IsInteractableInHierarchy)
        {
            return;
        }
        OwnerSystem?.OpenDropdown(this);
    }

    public void Hide() => OwnerSystem?.CloseDropdown(this);

    protected internal override void OnPointerClick(UiPointerEvent e)
    {
        base.OnPointerClick(e);
        if (IsOpen)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    internal void Choose(int index)
    {
        Hide();
        SetValue(index, true);
    }

    private void SetValue(int newValue, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(newValue, 0, Options.Count - 1);
        if (v == value)
        {
            return;
        }
        value = v;
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
