/*
 * Runs avatar records through FirestoreMapper: ToFields turns a record into a map keyed by stored
 * field names, and FromRaw builds a record back from that map. The tests look into the map as well
 * as at the record read back, because a round trip alone would still pass if a field were written
 * and read under the same wrong name.
 */
using Kestrova.Cloud.Documents;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Records;

public class RecordWritingTests
{
    private static readonly FirestoreMapper Mapper = new();

    [Fact]
    public void Equip_record_survives_a_write_and_read()
    {
        var original = new EquipsRecord
        {
            ItemCode = "TSn230130024",
            Type = EquipType.Tshirt,
            CurrentPrice = 40,
            Rarity = 1,
            RoutineSuperscriptId = "",
            RoutineStartedAt = new DateTime(2023, 2, 1, 0, 0, 0, DateTimeKind.Utc),
            EquipsProperty = new EquipsPropertyRecord { HeelHeight = 2 },
        };

        var stored = Mapper.ToFields(original);
        var read = (EquipsRecord)Mapper.FromRaw(stored, typeof(EquipsRecord))!;

        // The enum is stored as text, not as its number, so reordering the members leaves stored
        // documents readable.
        Assert.Equal("Tshirt", stored["type"]);
        Assert.Equal((original.ItemCode, original.Type, original.CurrentPrice, original.Rarity),
            (read.ItemCode, read.Type, read.CurrentPrice, read.Rarity));
        Assert.Equal("", read.RoutineSuperscriptId);
        Assert.Equal(original.RoutineStartedAt, read.RoutineStartedAt);
        Assert.Equal(2, read.EquipsProperty!.HeelHeight);
    }

    [Fact]
    public void UnSupport_is_stored_as_empty_text_and_reads_back_as_UnSupport()
    {
        var stored = Mapper.ToFields(new EquipsRecord { Type = EquipType.UnSupport });

        Assert.Equal("", stored["type"]);
        Assert.Equal(EquipType.UnSupport, ((EquipsRecord)Mapper.FromRaw(stored, typeof(EquipsRecord))!).Type);
    }

    [Fact]
    public void Ids_and_references_are_not_stored_fields()
    {
        // Id is given a value so that its absence from the keys shows the mapper leaving it out,
        // not skipping a null.
        var stored = Mapper.ToFields(new UsersRecord { Id = "u1", DisplayName = "Mira" });

        Assert.DoesNotContain("Id", stored.Keys);
        Assert.DoesNotContain("Reference", stored.Keys);
        Assert.Equal("Mira", stored["display_name"]);
    }

    [Fact]
    public void Selected_colour_is_stored_as_a_nested_map()
    {
        var stored = Mapper.ToFields(new EquipsCollectionRecord
        {
            EquipSelectedColor = new EquipSelectedColorRecord("EY008", "EY009", null),
        });

        var colour = Assert.IsType<Dictionary<string, object?>>(stored["equip_selected_color"]);
        Assert.Equal("EY008", colour["color_top"]);
        // A null member keeps its key in the map: the dictionary's indexer would throw if
        // color_bottom had been dropped.
        Assert.Null(colour["color_bottom"]);
    }
}
