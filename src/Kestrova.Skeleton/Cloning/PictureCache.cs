using System.Runtime.CompilerServices;
using Kestrova.Engine.Rendering;

namespace Kestrova.Skeleton;

/// <summary>
/// The atlas pages made for pictures cloned onto attachments, one per source texture and alpha form, so that
/// every clone of one texture shares one premultiplied copy and draws in one batch. Dropping the cache only
/// forgets the pages: attachments made from them keep drawing, and later clones make fresh copies.
/// Safe for use from several threads.
/// </summary>
public sealed class PictureCache
{
    private readonly object gate = new();
    private readonly Dictionary<Texture2D, AtlasPage> premultiplied = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, AtlasPage> straight = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cache attachment cloning uses unless told otherwise.</summary>
    public static PictureCache Shared { get; } = new();

    public int Count
    {
        get { lock (gate) return premultiplied.Count + straight.Count; }
    }

    /// <summary>The page for <paramref name="source"/>; with <paramref name="premultiply"/> it holds a premultiplied copy made once.</summary>
    public AtlasPage GetPage(Texture2D source, bool premultiply)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (gate)
        {
            var pages = premultiply ? premultiplied : straight;
            if (pages.TryGetValue(source, out var page) && !page.Texture!.IsDisposed) return page;
            var texture = premultiply ? Premultiplier.CreatePremultipliedCopy(source) : source;
            page = new AtlasPage(PageName(source), texture, premultiply);
            pages[source] = page;
            return page;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            premultiplied.Clear();
            straight.Clear();
        }
    }

    private static string PageName(Texture2D source) =>
        string.IsNullOrEmpty(source.Name) ? $"texture-{RuntimeHelpers.GetHashCode(source):x8}" : source.Name;
}
