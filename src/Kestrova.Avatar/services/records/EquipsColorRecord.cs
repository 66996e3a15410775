using Kestrova.Cloud.Documents;

/// <summary>
/// One palette entry. The button and the avatar have separate colour texts: what looks right on a
/// flat swatch is not what looks right as a tint over the shaded art.
/// </summary>
[FirestoreData]
public class EquipsColorRecord
{
    [FirestoreProperty("color_code")]
    public string? ColorCode { get; set; }

    [FirestoreProperty("is_default")]
    public bool IsDefault { get; set; }

    [FirestoreProperty("ui_code_top")]
    public string? UICodeTop { get; set; }

    [FirestoreProperty("ui_code_mid")]
    public string? UICodeMid { get; set; }

    [FirestoreProperty("ui_code_bot")]
    public string? UICodeBot { get; set; }

    // Stored under the "unity_code_*" names of the documents' original authoring tool.
    [FirestoreProperty("unity_code_top")]
    public string? RenderCodeTop { get; set; }

    [FirestoreProperty("unity_code_mid")]
    public string? RenderCodeMid { get; set; }

    [FirestoreProperty("unity_code_bot")]
    public string? RenderCodeBot { get; set; }
}
