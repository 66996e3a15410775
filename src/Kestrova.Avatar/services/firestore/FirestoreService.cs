using System.Collections;
using System.Collections.Concurrent;
using Kestrova.Cloud;
using Kestrova.Cloud.Documents;
using Kestrova.Engine;

/// <summary>
/// The one gateway to the document database for the records of one collection. Every outcome comes
/// back as a <see cref="FirebaseResult{T}"/>: callers branch on a status and never see an exception.
/// Repositories are cached by collection path, so each collection has exactly one per record type.
/// </summary>
public class FirestoreService<T>
{
    private const string CacheKeyPrefix = "collection_";

    // Below this many documents, spreading the reading over threads costs more than it saves.
    private const int ParallelConversionThreshold = 512;

    // Sub-collection repositories are made while documents are converted on pool threads.
    private static readonly ConcurrentDictionary<string, FirestoreService<T>> _cache = new(StringComparer.Ordinal);

    private readonly string collectionType;
    private volatile CollectionReference? collection;

    static FirestoreService() => LifetimeRegistry.Register(typeof(FirestoreService<T>), _cache.Clear);

    private FirestoreService(string collectionType) => this.collectionType = collectionType ?? "";

    private FirestoreService(CollectionReference collectionRef)
    {
        collection = collectionRef;
        collectionType = collectionRef.Path;
    }

    /// <summary>The collection's path: "equips", or "inventories/i1/equips_collection".</summary>
    public string CollectionType => collectionType;

    public static string GenerateCollectionCacheKey(string collectionPath) => CacheKeyPrefix + collectionPath;

    public static FirestoreService<T> CreateByCollectionType(string collectionType) =>
        _cache.GetOrAdd(GenerateCollectionCacheKey(collectionType ?? ""), _ => new FirestoreService<T>(collectionType ?? ""));

    public static FirestoreService<T> CreateBySubCollectionRef(CollectionReference collectionRef)
    {
        ArgumentNullException.ThrowIfNull(collectionRef);
        return _cache.GetOrAdd(GenerateCollectionCacheKey(collectionRef.Path), _ => new FirestoreService<T>(collectionRef));
    }

    /// <summary>Forgets the repositories made so far; the next ask for a collection makes its repository again.</summary>
    public static void CleanAllCache() => _cache.Clear();

    public async Task<FirebaseResult<T>> GetById(string documentId)
    {
        try
        {
            var source = Bound() ?? throw NoCollection();
            var snapshot = await source.Document(CheckedId(documentId)).GetSnapshotAsync().ConfigureAwait(false);
            // A missing document converts to the empty value: "no such record" is a successful read.
            return FirebaseResult<T>.Success([snapshot.ConvertTo<T>()!]);
        }
        catch (Exception e)
        {
            return Failed<T>(nameof(GetById), e);
        }
    }

    public async Task<FirebaseResult<T>> GetQueryList(
        IReadOnlyList<QueryFilter>? queryFilters = null,
        IReadOnlyList<OrderBy>? orderBys = null,
        int? limit = null,
        int? limitToLast = null,
        IReadOnlyList<StartEnd>? startEndFilters = null,
        IReadOnlyList<DocStartEnd>? docStartEndFilters = null)
    {
        try
        {
            var source = Bound() ?? throw NoCollection();
            var query = HandleQuery(source, queryFilters, orderBys, limit, limitToLast, startEndFilters, docStartEndFilters);
            var snapshot = await query.GetSnapshotAsync().ConfigureAwait(false);
            if (snapshot.Count == 0) return FirebaseResult<T>.NotExist();
            return FirebaseResult<T>.Success(ConvertAll(snapshot));
        }
        catch (Exception e)
        {
            return Failed<T>(nameof(GetQueryList), e);
        }
    }

    /// <summary>Writes <paramref name="item"/> as the whole document <paramref name="id"/>, or as a new document when no id is given.</summary>
    public async Task<FirebaseResult<DocumentReference>> createItem(Dictionary<string, object?> item, string? id = null, Transaction? transaction = null)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(item);
            var source = Bound() ?? throw NoCollection();
            var document = id is null ? source.Document() : source.Document(CheckedId(id));
            if (transaction is not null) transaction.Set(document, item);
            else await document.SetAsync(item).ConfigureAwait(false);
            return FirebaseResult<DocumentReference>.Success([document]);
        }
        catch (Exception e)
        {
            return Failed<DocumentReference>(nameof(createItem), e);
        }
    }

    public async Task<FirebaseResult<DocumentReference>> UpdateItemById(string id, IReadOnlyList<UpdateValue> updatedValues, Transaction? transaction = null)
    {
        DocumentReference document;
        try
        {
            var source = Bound() ?? throw NoCollection();
            document = source.Document(CheckedId(id));
        }
        catch (Exception e)
        {
            return Failed<DocumentReference>(nameof(UpdateItemById), e);
        }
        return await UpdateItemByDocRef(document, updatedValues, transaction).ConfigureAwait(false);
    }

    public async Task<FirebaseResult<DocumentReference>> UpdateItemByDocRef(
        DocumentReference docRef, IReadOnlyList<UpdateValue> updatedValues, Transaction? transaction = null)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(docRef);
            ArgumentNullException.ThrowIfNull(updatedValues);
            var updates = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var update in updatedValues) updates[update.key] = update.value;
            if (transaction is not null)
            {
                // Inside a transaction the write only fails at commit, so existence is read first.
                var snapshot = await transaction.GetSnapshotAsync(docRef).ConfigureAwait(false);
                if (!snapshot.Exists) return FirebaseResult<DocumentReference>.NotExist();
                transaction.Update(docRef, updates);
            }
            else
            {
                await docRef.UpdateAsync(updates).ConfigureAwait(false);
            }
            return FirebaseResult<DocumentReference>.Success([docRef]);
        }
        catch (CloudException e) when (e.ErrorCode == CloudErrorCodes.NotFound)
        {
            return FirebaseResult<DocumentReference>.NotExist();
        }
        catch (Exception e)
        {
            return Failed<DocumentReference>(nameof(UpdateItemByDocRef), e);
        }
    }

    /// <summary>The id of a new, unsaved document; a random 32-digit hexadecimal id when there is no collection.</summary>
    public string GetNewDocumentId() => Bound()?.Document().Id ?? Guid.NewGuid().ToString("N");

    /// <summary>The reference of <paramref name="id"/>, or null when there is no collection or the id is refused.</summary>
    public DocumentReference? GetDocRefById(string? id)
    {
        if (!CloudPathIds.IsSafe(id)) return null;
        try
        {
            return Bound()?.Document(id!);
        }
        catch (ArgumentException)
        {
            // The database reserves some ids ("__x__"); such an id has no reference either.
            return null;
        }
    }

    /// <summary>The reference of <paramref name="id"/>, or of a new document when no id is given.</summary>
    public DocumentReference? GetDocRef(string? id = null) => id is null ? Bound()?.Document() : GetDocRefById(id);

    public override string ToString() => $"FirestoreService<{typeof(T).Name}> {{ {collectionType} }}";

    /// <summary>
    /// The collection in the host's current app. A repository lives for the whole process while the
    /// desktop host may replace its app (another backend, another sign-in), so it follows the app
    /// by path instead of keeping the first app's client.
    /// </summary>
    private CollectionReference? Bound()
    {
        var database = CloudApp.DefaultInstance?.Firestore;
        if (database is null) return null;
        var bound = collection;
        if (bound is not null && ReferenceEquals(bound.Database, database)) return bound;
        try
        {
            bound = database.Collection(collectionType);
        }
        catch (ArgumentException e)
        {
            Log.Error($"FirestoreService<{typeof(T).Name}>: \"{collectionType}\" is not a collection path: {e.Message}");
            return null;
        }
        collection = bound;
        return bound;
    }

    /// <summary>
    /// The readable documents as records, in the query's order. One corrupt document must not hide the
    /// others, so it is simply left out. Reading is CPU work per document, so a large result (a whole
    /// inventory) is read on several cores.
    /// </summary>
    private static List<T> ConvertAll(QuerySnapshot snapshot)
    {
        var converted = new T?[snapshot.Count];
        if (snapshot.Count >= ParallelConversionThreshold)
            Parallel.For(0, converted.Length, i => converted[i] = Convert(snapshot[i]));
        else
            for (var i = 0; i < converted.Length; i++) converted[i] = Convert(snapshot[i]);
        var records = new List<T>(converted.Length);
        foreach (var record in converted)
            if (record is not null) records.Add(record);
        return records;
    }

    private static T? Convert(DocumentSnapshot document) => document.TryConvertTo<T>(out var record, out _) ? record : default;

    private static Query HandleQuery(
        Query query,
        IReadOnlyList<QueryFilter>? filters,
        IReadOnlyList<OrderBy>? orderBys,
        int? limit,
        int? limitToLast,
        IReadOnlyList<StartEnd>? startEnds,
        IReadOnlyList<DocStartEnd>? docStartEnds)
    {
        foreach (var filter in filters ?? [])
            query = ApplyFilter(query, filter);
        foreach (var order in orderBys ?? [])
            query = order.descending ? query.OrderByDescending(order.field) : query.OrderBy(order.field);
        if (limit is > 0) query = query.Limit(limit.Value);
        if (limitToLast is > 0) query = query.LimitToLast(limitToLast.Value);
        foreach (var cursor in startEnds ?? [])
        {
            object?[] values = [cursor.value];
            query = cursor.startEndType switch
            {
                QueryStartEnds.startAt => query.StartAt(values),
                QueryStartEnds.endAt => query.EndAt(values),
                QueryStartEnds.startAfter => query.StartAfter(values),
                QueryStartEnds.endBefore => query.EndBefore(values),
                _ => query,
            };
        }
        foreach (var cursor in docStartEnds ?? [])
        {
            query = cursor.docStartEndType switch
            {
                QueryDocStartEnds.startAfterDocument => query.StartAfter(cursor.value),
                QueryDocStartEnds.startAtDocument => query.StartAt(cursor.value),
                QueryDocStartEnds.endAtDocument => query.EndAt(cursor.value),
                QueryDocStartEnds.endBeforeDocument => query.EndBefore(cursor.value),
                _ => query,
            };
        }
        return query;
    }

    private static Query ApplyFilter(Query query, QueryFilter filter)
    {
        if (!Enum.IsDefined(filter.queryFilter)) return query;
        var isListOperator = filter.queryFilter is QueryFilters.arrayContainsAny or QueryFilters.whereIn or QueryFilters.whereNotIn;
        if (isListOperator && !IsList(filter.value)) return query;

        var byId = filter.key == QueryFilter.DocumentIdKey;
        if (byId)
        {
            // An id compared here becomes a document path, so it obeys the same rule as any other id.
            var ids = isListOperator ? ((IEnumerable)filter.value!).Cast<object?>() : new object?[] { filter.value };
            foreach (var id in ids.OfType<string>()) CheckedId(id);
        }
        var field = byId ? FieldPath.DocumentId : FieldPath.FromDotted(filter.key);
        return query.Where(field, (FilterOperator)(int)filter.queryFilter, filter.value);
    }

    private static bool IsList(object? value) => value is IEnumerable and not (string or byte[] or IDictionary);

    private static string CheckedId(string id) =>
        CloudPathIds.IsSafe(id) ? id : throw new ArgumentException($"The document id is refused: {CloudPathIds.Rule}.", nameof(id));

    private InvalidOperationException NoCollection() =>
        new($"No cloud app is set up, so the collection \"{collectionType}\" cannot be reached.");

    private FirebaseResult<TResult> Failed<TResult>(string operation, Exception e)
    {
        Log.Error($"FirestoreService<{typeof(T).Name}>.{operation} on \"{collectionType}\" failed: {e.Message}");
        return FirebaseResult<TResult>.Error(e.Message);
    }
}
