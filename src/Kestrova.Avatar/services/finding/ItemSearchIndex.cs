/// <summary>
/// Finds items by what a person types: every typed word must start a word of the item's name, its
/// description or its type's shown name, case and accents aside ("blue ja" finds "Blue Jacket"). Built once
/// over a list of entries; a search reads the sorted word list and the entries under each word, never the
/// entries' texts, so it costs what it finds rather than the size of the catalogue. Main thread only:
/// searches share one scratch array.
/// </summary>
public sealed class ItemSearchIndex
{
    public readonly record struct Entry(string? Name, string? Description, string? TypeName);

    private readonly string[] words;
    private readonly int[][] postings;
    private readonly string[] names;
    private readonly int[] stamps;
    private int stamp;

    public ItemSearchIndex(IReadOnlyList<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var byWord = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        names = new string[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var nameWords = SearchText.Words(entry.Name);
            names[i] = string.Join(' ', nameWords);
            foreach (var word in nameWords.Concat(SearchText.Words(entry.Description)).Concat(SearchText.Words(entry.TypeName)))
            {
                if (!byWord.TryGetValue(word, out var list)) byWord[word] = list = [];
                // Entries are visited in order, so a repeat of the word in one entry is always the list's last.
                if (list.Count == 0 || list[^1] != i) list.Add(i);
            }
        }
        words = byWord.Keys.ToArray();
        Array.Sort(words, StringComparer.Ordinal);
        postings = words.Select(w => byWord[w].ToArray()).ToArray();
        stamps = new int[entries.Count];
    }

    public int Count => names.Length;

    /// <summary>The entries that match <paramref name="query"/>, in entry order; none for a query without words.</summary>
    public List<int> Search(string? query)
    {
        var typed = SearchText.Words(query).Distinct(StringComparer.Ordinal).ToList();
        var found = new List<int>();
        if (typed.Count == 0) return found;
        var ranges = typed.Select(Range).ToList();
        if (ranges.Any(r => r.Start == r.End)) return found;
        // The rarest word goes first, so the later ones only confirm what it found.
        ranges.Sort((a, b) => a.Size.CompareTo(b.Size));

        int mark = NextStamp();
        for (int w = ranges[0].Start; w < ranges[0].End; w++)
            foreach (var id in postings[w])
                if (stamps[id] != mark)
                {
                    stamps[id] = mark;
                    found.Add(id);
                }
        foreach (var range in ranges.Skip(1))
        {
            int previous = mark;
            mark = NextStamp();
            for (int w = range.Start; w < range.End; w++)
                foreach (var id in postings[w])
                    if (stamps[id] == previous) stamps[id] = mark;
            found.RemoveAll(id => stamps[id] != mark);
            if (found.Count == 0) return found;
        }
        found.Sort();
        return found;
    }

    /// <summary>Whether the entry's name is exactly what was typed, case, accents and punctuation aside.</summary>
    public bool IsExactName(int entry, string? query) =>
        names[entry].Length > 0 && string.Equals(names[entry], string.Join(' ', SearchText.Words(query)), StringComparison.Ordinal);

    private readonly record struct WordRange(int Start, int End, long Size);

    /// <summary>The words that start with <paramref name="prefix"/>: one run of the sorted list.</summary>
    private WordRange Range(string prefix)
    {
        int start = LowerBound(prefix);
        int end = start;
        long size = 0;
        while (end < words.Length && words[end].StartsWith(prefix, StringComparison.Ordinal)) size += postings[end++].Length;
        return new WordRange(start, end, size);
    }

    private int LowerBound(string key)
    {
        int lo = 0, hi = words.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (string.CompareOrdinal(words[mid], key) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 0;
        }
        return ++stamp;
    }
}
