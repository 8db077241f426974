using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>A slider of the settings panel and the text beside it that shows its value.</summary>
public sealed class SettingsSlider
{
    public SettingsSlider(UiSlider slider, UiText sliderValueText)
    {
        this.slider = slider;
        this.sliderValueText = sliderValueText;
    }

    public UiSlider slider;
    public UiText sliderValueText;

    /// <summary>
    /// True when the player is moving this slider now. Values the panel sets itself (while filling it)
    /// must not be stored or applied.
    /// </summary>
    public bool IsOperatedByPlayer => slider.IsPressed || ReferenceEquals(slider.OwnerSystem?.PressedElement, slider);
}
