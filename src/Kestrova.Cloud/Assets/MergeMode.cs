namespace Kestrova.Cloud.Assets;

/// <summary>How the assets selected by several keys (addresses or labels) are combined.</summary>
public enum MergeMode
{
    /// <summary>Only the first key's assets; the other keys are ignored.</summary>
    UseFirst = 0,

    /// <summary>Every asset selected by any key, each once, in the order the keys first select them.</summary>
    Union = 1,

    /// <summary>The assets that every key selects, in the first key's order.</summary>
    Intersection = 2,
}
