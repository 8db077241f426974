namespace Velmarch.Platform.Ui;

/// <summary>
/// One entry of the flat draw list, back to front. <see cref="Rect"/> and <see cref="Clip"/> are in
/// reference units; <see cref="Alpha"/> is the product of the group opacities above the element
/// (its own colour's alpha comes on top).
/// </summary>
public readonly record struct UiDrawCommand(UiElement Element, UiRect Rect, float Alpha, UiRect Clip, bool IsClipped, UiDrawPhase Phase);
