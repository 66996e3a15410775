using Microsoft.Data.Sqlite;

namespace Kestrova.LocalCloud.Store;

internal static class Schema
{
    /// <summary>
    /// docs holds each document once, by its path relative to the database root; idx holds one row per
    /// indexable value (field path, typed key) so that equality and array-contains filters are lookups;
    /// cidx holds one row per document of each declared composite index (composite_indexes);
    /// field_overrides holds the fields whose single-field index is switched off (vals, elements 0).
    /// Neither index table is indexed by document: a document's rows follow from its stored fields.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS docs(
            path TEXT PRIMARY KEY,
            parent TEXT NOT NULL,
            coll TEXT NOT NULL,
            fields TEXT NOT NULL,
            create_us INTEGER NOT NULL,
            update_us INTEGER NOT NULL) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS docs_parent ON docs(parent, path);
        CREATE INDEX IF NOT EXISTS docs_coll ON docs(coll, path);
        CREATE TABLE IF NOT EXISTS idx(
            parent TEXT NOT NULL,
            field TEXT NOT NULL,
            key TEXT NOT NULL,
            path TEXT NOT NULL,
            PRIMARY KEY(parent, field, key, path)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS composite_indexes(
            id INTEGER PRIMARY KEY,
            coll TEXT NOT NULL,
            fields TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS cidx(
            ix INTEGER NOT NULL,
            parent TEXT NOT NULL,
            key TEXT NOT NULL,
            path TEXT NOT NULL,
            PRIMARY KEY(ix, parent, key, path)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS field_overrides(
            coll TEXT NOT NULL,
            field TEXT NOT NULL,
            vals INTEGER NOT NULL,
            elements INTEGER NOT NULL,
            PRIMARY KEY(coll, field)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts(
            uid TEXT PRIMARY KEY,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            display_name TEXT NOT NULL,
            password_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            last_login_ms INTEGER NOT NULL,
            password_updated_ms INTEGER NOT NULL,
            disabled INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS refresh_tokens(
            token_hash TEXT PRIMARY KEY,
            uid TEXT NOT NULL REFERENCES accounts(uid),
            created_ms INTEGER NOT NULL) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS objects(
            bucket TEXT NOT NULL,
            name TEXT NOT NULL,
            generation INTEGER NOT NULL,
            metageneration INTEGER NOT NULL,
            size INTEGER NOT NULL,
            content_type TEXT NOT NULL,
            md5 TEXT NOT NULL,
            tokens TEXT NOT NULL,
            metadata TEXT NOT NULL,
            created_us INTEGER NOT NULL,
            updated_us INTEGER NOT NULL,
            blob TEXT NOT NULL,
            headers TEXT NOT NULL DEFAULT '{}',
            PRIMARY KEY(bucket, name)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS crash_reports(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_us INTEGER NOT NULL,
            auth_uid TEXT NOT NULL,
            user_id TEXT NOT NULL,
            custom_keys TEXT NOT NULL,
            logs TEXT NOT NULL,
            exceptions TEXT NOT NULL);
        """;

    /// <summary>
    /// Whether the index tables are those of an earlier version, which kept an index of each document's
    /// rows: their rows are then made again from the documents (DocumentStore.UpgradeAsync).
    /// </summary>
    public static bool HasOldIndexLayout(SqliteConnection c, SqliteTransaction? tx) =>
        (long)Database.Scalar(c, "SELECT count(*) FROM sqlite_master WHERE type='index' AND name IN ('idx_path', 'cidx_path')", tx)! > 0;

    /// <summary>Brings a database made by an earlier version up to the tables above.</summary>
    public static void Upgrade(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM pragma_table_info('objects') WHERE name='headers'";
        if ((long)cmd.ExecuteScalar()! == 0) Database.Exec(c, "ALTER TABLE objects ADD COLUMN headers TEXT NOT NULL DEFAULT '{}';");
    }
}
