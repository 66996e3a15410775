using Kestrova.LocalCloud.Documents;

namespace Kestrova.LocalCloud.Functions;

/// <summary>
/// What the functions need of the server they run in, whether the local cloud itself or a functions service
/// in front of a store elsewhere: the project's names, its bucket, a clock, a log and the bound of a request.
/// </summary>
internal sealed record FunctionSettings(DocumentNames Names, string Bucket, TimeProvider Clock, Action<string> Log, long MaxRequestBytes)
{
    public string ProjectId => Names.ProjectId;
}
