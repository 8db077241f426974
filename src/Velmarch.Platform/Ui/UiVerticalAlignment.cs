/*
 * Lists three vertical positions; a default-initialised value is Top.
 */
namespace Velmarch.Platform.Ui;

public enum UiVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
