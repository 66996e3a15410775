/*
 * Holds pages and regions in the order they were added, with a name index beside the region list
 * for lookups. A page has to be added before the regions that lie on it, and names are unique
 * among pages and among regions.
 */
namespace Kestrova.Skeleton;

/// <summary>Pages and the named regions packed into them.</summary>
public sealed class Atlas
{
    private readonly List<AtlasPage> pages = new();
    private readonly List<AtlasRegion> regions = new();
    private readonly Dictionary<string, AtlasRegion> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<AtlasPage> Pages => pages;
    public IReadOnlyList<AtlasRegion> Regions => regions;

    public AtlasPage AddPage(AtlasPage page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (pages.Any(p => p.Name == page.Name)) throw new ArgumentException($"the atlas already has a page named '{page.Name}'", nameof(page));
        pages.Add(page);
        return page;
    }

    public AtlasRegion AddRegion(AtlasRegion region)
    {
        ArgumentNullException.ThrowIfNull(region);
        // Pages compare by reference, so another page object with the same name does not count.
        if (!pages.Contains(region.Page)) throw new ArgumentException($"region '{region.Name}' lies on page '{region.Page.Name}', which is not in this " +
            "atlas", nameof(region));
        // Indexing comes first, so a duplicate name throws before the list changes.
        if (!byName.TryAdd(region.Name, region)) throw new ArgumentException($"the atlas already has a region named '{region.Name}'", nameof(region));
        regions.Add(region);
        return region;
    }

    public AtlasRegion? FindRegion(string name) => byName.GetValueOrDefault(name);
}
