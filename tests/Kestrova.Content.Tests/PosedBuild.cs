using Kestrova.Content.Rig;
using Kestrova.Skeleton;

namespace Kestrova.Content.Tests;

/// <summary>The pack's pictures and its skeleton, made once for a class; no files written.</summary>
public sealed class PosedBuild : IDisposable
{
    public PosedBuild()
    {
        Build = ContentBuild.Create();
        Skeleton = AvatarSkeletonBuilder.Build(Build.Frames, Build.Bodies["nude_underwear"], Build.Empty);
    }

    public ContentBuild Build { get; }
    public AvatarSkeleton Skeleton { get; }
    public SkeletonData Data => Skeleton.Data;

    public void Dispose()
    {
        Skeleton.Page.Dispose();
        Build.Dispose();
    }
}
