using Kestrova.Cloud.Auth;
using Kestrova.Cloud.Http;
using Kestrova.Cloud.Settings;

namespace Kestrova.Cloud.Documents;

/// <summary>
/// The client of one document database: references, batches and transactions. Requests carry the
/// signed-in user's ID token when someone is signed in.
/// </summary>
public sealed class FirestoreDb
{
    private const string Service = "documents";

    internal FirestoreDb(CloudSettings settings, CloudRequests requests, FirestoreMapper? mapper = null)
    {
        ProjectId = settings.ProjectId;
        DatabaseId = settings.DatabaseId;
        RootPath = $"projects/{ProjectId}/databases/{DatabaseId}/documents";
        Mapper = mapper ?? new FirestoreMapper();
        Transport = new DocumentsTransport(this, settings, requests);
    }

    public string ProjectId { get; }

    public string DatabaseId { get; }

    /// <summary>"projects/{project}/databases/{database}/documents", the prefix of every document name.</summary>
    public string RootPath { get; }

    public FirestoreMapper Mapper { get; }

    public ConverterRegistry Converters => Mapper.Registry;

    internal DocumentsTransport Transport { get; }

    /// <summary>A collection by its path: "equips", or "inventories/i1/equips_collection".</summary>
    public CollectionReference Collection(string path)
    {
        var parts = ResourcePath.Split(path, nameof(path));
        if (parts.Length % 2 == 0) throw new ArgumentException("A collection path has an odd number of segments.", nameof(path));
        return new CollectionReference(this, string.Join('/', parts));
    }

    /// <summary>A document by its path: "users/u1".</summary>
    public DocumentReference Document(string path)
    {
        var parts = ResourcePath.Split(path, nameof(path));
        if (parts.Length % 2 == 1) throw new ArgumentException("A document path has an even number of segments.", nameof(path));
        return new DocumentReference(this, string.Join('/', parts));
    }

    /// <summary>The reference stored as a full name ("projects/p/databases/(default)/documents/users/u1").</summary>
    public DocumentReference GetDocumentReferenceFromName(string fullName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        if (fullName.Length <= RootPath.Length || fullName[RootPath.Length] != '/' || !fullName.StartsWith(RootPath, StringComparison.Ordinal))
            throw new ArgumentException("The name is not a document of this database.", nameof(fullName));
        var path = fullName[(RootPath.Length + 1)..];
        // Every document of a query reply has a name and often references: the usual form is taken as it is.
        return ResourcePath.IsCanonicalDocumentPath(path) ? new DocumentReference(this, path) : Document(path);
    }

    public WriteBatch StartBatch() => new(this);

    /// <summary>
    /// Runs <paramref name="body"/> in a transaction and commits its writes. When the server aborts it
    /// because of contention, the body runs again, up to <paramref name="maxAttempts"/> times; any other
    /// failure rolls the transaction back and is thrown.
    /// </summary>
    public async Task<T> RunTransactionAsync<T>(Func<Transaction, Task<T>> body, int maxAttempts = 5, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAttempts, 1);
        string? previous = null;
        for (var attempt = 1; ; attempt++)
        {
            var id = await Transport.BeginTransactionAsync(previous, ct).ConfigureAwait(false);
            var transaction = new Transaction(this, id, ct);
            T result;
            try
            {
                result = await body(transaction).ConfigureAwait(false);
            }
            catch (CloudException e) when (IsContention(e) && attempt < maxAttempts)
            {
                await RollbackQuietlyAsync(id).ConfigureAwait(false);
                previous = id;
                await BackOffAsync(attempt, ct).ConfigureAwait(false);
                continue;
            }
            catch
            {
                await RollbackQuietlyAsync(id).ConfigureAwait(false);
                throw;
            }

            try
            {
                await Transport.CommitAsync(transaction.Writes, id, ct).ConfigureAwait(false);
                return result;
            }
            catch (CloudException e) when (IsContention(e) && attempt < maxAttempts)
            {
                previous = id;
                await BackOffAsync(attempt, ct).ConfigureAwait(false);
            }
        }
    }

    public Task RunTransactionAsync(Func<Transaction, Task> body, int maxAttempts = 5, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        return RunTransactionAsync(async t =>
        {
            await body(t).ConfigureAwait(false);
            return true;
        }, maxAttempts, ct);
    }

    public override string ToString() => $"FirestoreDb {{ {RootPath} }}";

    private static bool IsContention(CloudException e) => e.ErrorCode == CloudErrorCodes.Aborted;

    private async Task RollbackQuietlyAsync(string id)
    {
        try
        {
            await Transport.RollbackAsync(id, CancellationToken.None).ConfigureAwait(false);
        }
        catch (CloudException)
        {
            // The server drops an abandoned transaction by itself; the body's own failure is what matters.
        }
    }

    private static Task BackOffAsync(int attempt, CancellationToken ct)
    {
        var ms = Math.Min(1000, 50 * (1 << Math.Min(attempt, 5)));
        return Task.Delay(ms / 2 + Random.Shared.Next(ms / 2 + 1), ct);
    }
}
