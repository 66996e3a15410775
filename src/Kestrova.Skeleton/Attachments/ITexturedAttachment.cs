using Kestrova.Engine;

namespace Kestrova.Skeleton;

/// <summary>An attachment that draws a picture from an atlas region.</summary>
public interface ITexturedAttachment
{
    string Name { get; }

    /// <summary>The region name the attachment was authored against.</summary>
    string Path { get; }

    /// <summary>The picture; an attachment without one draws nothing.</summary>
    AtlasRegion? Region { get; set; }

    Color Color { get; set; }

    Attachment Copy();
}
