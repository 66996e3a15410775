/*
 * Maps the nested map that EquipsRecord holds in its EquipsProperty; it has no id, reference or
 * repository of its own, so it is read only as part of that entry.
 */
using Kestrova.Cloud.Documents;

/// <summary>Drawing hints of one catalogue entry, nested in its equip document.</summary>
[FirestoreData]
public class EquipsPropertyRecord
{
    /// <summary>
    /// Zero when never assigned, so an absent height cannot be told from a stored 0.
    /// </summary>
    [FirestoreProperty("heel_height")]
    public long HeelHeight { get; set; }

    [FirestoreProperty("hair_overlay_color_top")]
    public string? HairOverlayColorTop { get; set; }

    [FirestoreProperty("hair_overlay_color_mid")]
    public string? HairOverlayColorMid { get; set; }

    [FirestoreProperty("hair_overlay_color_bottom")]
    public string? HairOverlayColorBottom { get; set; }

    [FirestoreProperty("hair_default_color_code")]
    public string? HairDefaultColorCode { get; set; }
}
