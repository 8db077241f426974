/*
 * Names two text weights; an unset field reads as Regular, value zero.
 */
namespace Velmarch.Platform.Ui;

public enum UiFontStyle
{
    Regular,
    Bold,
}
