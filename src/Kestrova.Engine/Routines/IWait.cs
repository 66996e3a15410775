namespace Kestrova.Engine;

/// <summary>Something a routine can yield: it resumes on the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
