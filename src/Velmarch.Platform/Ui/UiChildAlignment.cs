namespace Velmarch.Platform.Ui;

/// <summary>Where a layout puts its children when there is room to spare.</summary>
public enum UiChildAlignment
{
    Start,
    Center,
    End,
}
