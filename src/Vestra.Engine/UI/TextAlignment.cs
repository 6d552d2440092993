/*
 * Selects the horizontal placement that Text computes separately for each line.
 */
namespace Vestra.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
