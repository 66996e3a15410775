namespace Kestrova.Skeleton;

/// <summary>Something a slot can show: a picture, a mesh, or an invisible helper shape.</summary>
public abstract class Attachment
{
    protected Attachment(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an attachment needs a name", nameof(name));
        Name = name;
    }

    public string Name { get; }

    /// <summary>A new attachment that draws the same; meshes copy as linked meshes sharing their geometry.</summary>
    public abstract Attachment Copy();

    public override string ToString() => $"{GetType().Name} {Name}";
}
