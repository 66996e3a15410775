using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// What the purchase needs of a read-write transaction, and nothing more: the same body of purchase code runs
/// in-process over SQLite or against a store reached through the documents protocol. Every read comes before
/// the first write, as the protocol's transactions require.
/// </summary>
internal interface IPurchaseTransaction
{
    /// <summary>The time the writes of this transaction are stamped with.</summary>
    TimestampValue CommitTime { get; }

    ValueTask<StoredDocument?> GetAsync(string path);

    /// <summary>The documents of these names that exist, in name order.</summary>
    ValueTask<List<StoredDocument>> GetAllAsync(IEnumerable<string> paths);

    /// <summary>Every document of one collection, in name order.</summary>
    ValueTask<List<StoredDocument>> ListAsync(string collectionPath);

    /// <summary>The names of the documents of a collection holding one of the (field, value) pairs; null when the store cannot tell cheaply.</summary>
    ValueTask<HashSet<string>?> PathsHoldingAsync(string collectionPath, IReadOnlyList<(string Field, Value Value)> wanted);

    /// <summary>Whether every document of the collection is known to hold a text or null in the field; false when unknown.</summary>
    ValueTask<bool> EveryHoldsTextAsync(string collectionPath, string field);

    /// <summary>Stores the whole document when the transaction commits.</summary>
    void Set(string path, IReadOnlyDictionary<string, Value> fields);
}

/// <summary>Runs one piece of work in one read-write transaction, all of it or none.</summary>
internal interface IPurchaseStore
{
    Task<T> RunAsync<T>(Func<IPurchaseTransaction, ValueTask<T>> work);
}
