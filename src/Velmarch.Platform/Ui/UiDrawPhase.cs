namespace Velmarch.Platform.Ui;

public enum UiDrawPhase
{
    /// <summary>The element itself, before its children.</summary>
    Element,

    /// <summary>The part drawn over the children (a scroll list's scrollbar).</summary>
    AfterChildren,
}
