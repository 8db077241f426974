namespace Velmarch.Platform.Ui;

/// <summary>
/// A screen group shown or hidden as a whole. Its opacity multiplies down the subtree;
/// <see cref="Interactable"/> off keeps every control below from reacting, and
/// <see cref="UiElement.BlocksPointer"/> off lets the pointer pass through the whole subtree to what
/// lies below (other controls or the game world). The group itself has no surface.
/// </summary>
public class UiGroup : UiElement
{
    private float alpha = 1f;

    public UiGroup(string name = "")
        : base(name)
    {
        BlocksPointer = true;
        Stretch();
    }

    /// <summary>Opacity of the subtree, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool IsShown => Alpha > 0f && Interactable && BlocksPointer;

    /// <summary>Full opacity, reacting and catching the pointer.</summary>
    public void Show() => SetShown(true);

    /// <summary>Invisible, inert and letting the pointer through; the subtree keeps its state.</summary>
    public void Hide() => SetShown(false);

    public void SetShown(bool shown)
    {
        Alpha = shown ? 1f : 0f;
        Interactable = shown;
        BlocksPointer = shown;
    }

    protected internal override bool CatchesPointer => false;
}
