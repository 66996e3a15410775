namespace Kestrova.Engine.UI;

/// <summary>
/// Something that has an opinion about the size of its rectangle. A negative value means "no opinion".
/// Among several on one object the highest <see cref="LayoutPriority"/> wins, then the largest value.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
