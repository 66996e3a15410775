/// <summary>
/// The outcome of one repository call: a status instead of an exception, and the records read (or
/// the references written) on success.
/// </summary>
public sealed class FirebaseResult<T>
{
    public const string NotExistMessage = "Document not exist.";
    public const string LoadingMessage = "On loading.";

    public readonly QueryStatus status;

    /// <summary>The records read or the references written; null for every status but success.</summary>
    public readonly List<T>? datas;

    /// <summary>"" on success, the error text on error, fixed texts for notExist and loading.</summary>
    public readonly string message;

    private FirebaseResult(QueryStatus status, List<T>? datas, string message)
    {
        this.status = status;
        this.datas = datas;
        this.message = message;
    }

    public static FirebaseResult<T> Success(List<T> datas) => new(QueryStatus.success, datas ?? [], "");

    public static FirebaseResult<T> Error(string msg) => new(QueryStatus.error, null, msg ?? "");

    public static FirebaseResult<T> NotExist() => new(QueryStatus.notExist, null, NotExistMessage);

    public static FirebaseResult<T> Loading() => new(QueryStatus.loading, null, LoadingMessage);

    /// <summary>The first record of a success, else the empty value.</summary>
    public T? getSingleValue() => status == QueryStatus.success && datas is { Count: > 0 } ? datas[0] : default;

    /// <summary>The records of a success, else a new empty list.</summary>
    public List<T> getMultValue() => status == QueryStatus.success && datas is not null ? datas : [];

    public override string ToString() => $"FirebaseResult<{typeof(T).Name}> {{ {status}, {datas?.Count ?? 0} records, \"{message}\" }}";
}
