using System.Text.Json;
using Kestrova.Cloud.Documents;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Tests;

/// <summary>An app pointed at a port nobody listens on: for the parts that never touch the network.</summary>
internal static class Offline
{
    public const string Project = "kestrova-demo";
    public const string Bucket = "kestrova-demo.appspot.com";

    public static readonly CloudApp App = CloudApp.Create(CloudSettings.ForLocalCloud("http://127.0.0.1:9", Project, Bucket, "test-key"));

    public static FirestoreDb Db => App.Firestore;

    public static string Root => $"projects/{Project}/databases/(default)/documents";

    /// <summary>A document as the server would send it, its fields given in the protocol's JSON.</summary>
    public static DocumentSnapshot Snapshot(string path, string fieldsJson, FirestoreDb? db = null)
    {
        db ??= Db;
        var fields = JsonDocument.Parse(fieldsJson).RootElement.Clone();
        return new DocumentSnapshot(db.Document(path), fields, "2024-01-01T00:00:00Z", "2024-01-02T00:00:00.123456789Z", null);
    }

    /// <summary>A document whose fields are plain values, encoded as the server would store them.</summary>
    public static DocumentSnapshot SnapshotOf(string path, Dictionary<string, object?> fields, FirestoreDb? db = null) =>
        Snapshot(path, ValueCodec.EncodeFields(fields).ToJsonString(), db);

    public static DocumentSnapshot Missing(string path) => new(Db.Document(path), null, null, null, null);

    public static string Json(System.Text.Json.Nodes.JsonNode? node) => node?.ToJsonString() ?? "null";
}
