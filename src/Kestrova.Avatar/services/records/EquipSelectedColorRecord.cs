using Kestrova.Cloud.Documents;

/// <summary>
/// The three colour texts of one worn item. A value type so that handing it from one model to
/// another copies it: recolouring one item must never repaint another.
/// </summary>
[FirestoreData]
public record struct EquipSelectedColorRecord
{
    public EquipSelectedColorRecord(string? colorTop, string? colorMid, string? colorBottom)
    {
        ColorTop = colorTop;
        ColorMid = colorMid;
        ColorBottom = colorBottom;
    }

    [FirestoreProperty("color_top")]
    public string? ColorTop { get; set; }

    [FirestoreProperty("color_mid")]
    public string? ColorMid { get; set; }

    [FirestoreProperty("color_bottom")]
    public string? ColorBottom { get; set; }
}
