namespace Velmarch.Platform.Ui;

/// <summary>Children stacked top to bottom.</summary>
public class UiColumn : UiStackLayout
{
    public UiColumn(string name = "")
        : base(name)
    {
    }

    protected override bool Horizontal => false;
}
