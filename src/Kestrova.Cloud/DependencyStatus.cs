namespace Kestrova.Cloud;

/// <summary>Answer of the dependency check made before the cloud services are used.</summary>
public enum DependencyStatus
{
    Available = 0,
    /// <summary>Settings are missing or malformed.</summary>
    UnavailableMisconfigured = 1,
    /// <summary>Anything else, for example an app that was already disposed.</summary>
    UnavailableOther = 2,
}
