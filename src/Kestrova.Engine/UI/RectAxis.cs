/*
 * Names axes and edges for RectTransform, which casts RectAxis to its 0/1 index.
 */
namespace Kestrova.Engine.UI;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
