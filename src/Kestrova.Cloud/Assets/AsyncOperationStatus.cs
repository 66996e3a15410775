namespace Kestrova.Cloud.Assets;

/// <summary>Where a load stands: still running, or ended one way or the other.</summary>
public enum AsyncOperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}
