/*
 * Checks the JSON that a WriteBatch builds for sets, updates, creates and deletes, reading it
 * straight from batch.Writes; no batch is committed. The tests share one document reference, but
 * each starts its own batch, so no write carries over from one test to the next. Expected JSON is
 * compared as text, which makes key order part of what is checked.
 */
using System.Text.Json.Nodes;
using Kestrova.Cloud.Documents;

namespace Kestrova.Cloud.Tests.Documents;

public class WriteTests
{
    private static readonly DocumentReference Doc = Offline.Db.Document("users/u1");

    [Fact]
    public void A_set_replaces_the_document_and_turns_server_timestamps_into_transforms()
    {
        var write = Single(Offline.Db.StartBatch().Set(Doc, new Dictionary<string, object?>
        {
            ["stars"] = 5,
            ["meta"] = new Dictionary<string, object?> { ["updated_at"] = FieldValue.ServerTimestamp, ["by"] = "me" },
        }));

        Assert.Equal(Doc.FullName, (string?)write["update"]!["name"]);
        // Firestore's JSON form carries 64-bit integers as text, hence "5" in quotes. Only "by" is
        // left in the map, because "updated_at" moves to the transforms below.
        Assert.Equal("""{"stars":{"integerValue":"5"},"meta":{"mapValue":{"fields":{"by":{"stringValue":"me"}}}}}""",
            write["update"]!["fields"]!.ToJsonString());
        // Without a mask the write replaces the whole document; a mask would keep the stored
        // fields it does not name.
        Assert.Null(write["updateMask"]);
        Assert.Equal("""[{"fieldPath":"meta.updated_at","setToServerValue":"REQUEST_TIME"}]""", write["updateTransforms"]!.ToJsonString());
        Assert.Null(write["currentDocument"]);
    }

    [Fact]
    public void A_merging_set_masks_the_leaves_it_writes()
    {
        var write = Single(Offline.Db.StartBatch().Set(Doc, new Dictionary<string, object?>
        {
            ["a"] = 1,
            ["m"] = new Dictionary<string, object?> { ["x"] = 1, ["gone"] = FieldValue.Delete, ["empty"] = new Dictionary<string, object?>() },
        }, SetOptions.MergeAll));

        // Naming "m.x" rather than "m" keeps other keys already stored under "m". "m.gone" is
        // masked but has no value, which deletes it, and the empty map has no leaves, so it is
        // listed itself or it would not be written.
        Assert.Equal("""["a","m.x","m.gone","m.empty"]""", write["updateMask"]!["fieldPaths"]!.ToJsonString());
    }

    [Fact]
    public void An_update_masks_its_paths_and_needs_the_document_to_exist()
    {
        var write = Single(Offline.Db.StartBatch().Update(Doc, new Dictionary<string, object?>
        {
            ["equips_property.heel_height"] = 3,
            ["old"] = FieldValue.Delete,
            ["touched"] = FieldValue.ServerTimestamp,
        }));

        // "old" is masked without a value, so it is deleted; "touched" is left out because its
        // value comes from the transform.
        Assert.Equal("""["equips_property.heel_height","old"]""", write["updateMask"]!["fieldPaths"]!.ToJsonString());
        // The dot in an update's key is a path separator: the field lands inside a nested map, not
        // under a name holding a dot.
        Assert.Equal("""{"equips_property":{"mapValue":{"fields":{"heel_height":{"integerValue":"3"}}}}}""", write["update"]!["fields"]!.ToJsonString());
        Assert.Equal("""[{"fieldPath":"touched","setToServerValue":"REQUEST_TIME"}]""", write["updateTransforms"]!.ToJsonString());
        Assert.Equal("""{"exists":true}""", write["currentDocument"]!.ToJsonString());
    }

    [Fact]
    public void Creates_and_deletes_carry_their_preconditions()
    {
        var snapshot = Offline.Snapshot("users/u1", "{}");
        var batch = Offline.Db.StartBatch()
            .Create(Doc, new Dictionary<string, object?> { ["a"] = 1 })
            .Delete(Doc, Precondition.LastUpdated(snapshot))
            .Delete(Doc);

        Assert.Equal("""{"exists":false}""", batch.Writes[0]["currentDocument"]!.ToJsonString());
        // Nine fractional digits must survive. A DateTime counts in steps of 100 ns and would keep
        // only .1234567, which no longer matches the stored update time.
        Assert.Equal("""{"updateTime":"2024-01-02T00:00:00.123456789Z"}""", batch.Writes[1]["currentDocument"]!.ToJsonString());
        Assert.Equal($$"""{"delete":"{{Doc.FullName}}"}""", batch.Writes[2].ToJsonString());
    }

    [Fact]
    public void Impossible_writes_are_refused_before_sending()
    {
        var batch = Offline.Db.StartBatch();

        Assert.Throws<ArgumentException>(() => batch.Update(Doc, new Dictionary<string, object?>()));
        // One path lies inside the other, so the two values would compete for the same field.
        Assert.Throws<ArgumentException>(() => batch.Update(Doc, new Dictionary<string, object?> { ["a"] = 1, ["a.b"] = 2 }));
        // A delete takes effect through a mask, and a plain set has none.
        Assert.Throws<ArgumentException>(() => batch.Set(Doc, new Dictionary<string, object?> { ["a"] = FieldValue.Delete }));
        // A transform names its target by field path, and a list element has no such path.
        Assert.Throws<ArgumentException>(() => batch.Set(Doc, new Dictionary<string, object?> { ["a"] = new List<object?> { FieldValue.ServerTimestamp } }));
        // This app has the settings of Offline.App and the path equals Doc's, so it is the
        // reference's owning app that gets it refused.
        using var other = CloudApp.Create(Offline.App.Settings);
        Assert.Throws<ArgumentException>(() => batch.Delete(other.Firestore.Document("users/u1")));
        // A refused write leaves nothing behind, so the batch is still empty after all the
        // failures.
        Assert.Equal(0, batch.Count);
    }

    /// <summary>
    /// Also fails when a call adds more than one write, so a stray extra write cannot go unnoticed.
    /// </summary>
    private static JsonObject Single(WriteBatch batch) => Assert.Single(batch.Writes);
}
