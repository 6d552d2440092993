/*
 * Selects the hand's geometry: HandModel stores right-hand tables and mirrors x for Left.
 */
namespace Vestra.Device.Subjects;

public enum HandSide
{
    Left,
    Right,
}
