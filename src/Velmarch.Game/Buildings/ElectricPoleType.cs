/*
 * Separates two kinds of electric pole, with explicitly fixed numeric values.
 */
namespace Velmarch.Game.Buildings;

public enum ElectricPoleType
{
    pole = 0,
    SubStation = 1,
}
