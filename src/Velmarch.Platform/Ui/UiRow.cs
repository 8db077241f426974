namespace Velmarch.Platform.Ui;

/// <summary>Children side by side, left to right.</summary>
public class UiRow : UiStackLayout
{
    public UiRow(string name = "")
        : base(name)
    {
    }

    protected override bool Horizontal => true;
}
