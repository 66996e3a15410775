/// <summary>Events of start-up, loading and scene routing. The holder only groups them.</summary>
public static class LoadingEvents
{
}

/// <summary>
/// Sent when the avatar query throws or finds no records.
/// </summary>
public record struct DataLoadFailedEvent;

/// <param name="Damaged">the cloud holds the items' art damaged: going back and trying again cannot mend it</param>
public record struct AssetBundleLoadFailedEvent(bool Damaged = false);

public record struct IsVisitorEvent;

/// <summary>
/// Sent when Firebase's start returns false; the avatar query is then not begun.
/// </summary>
public record struct FirebaseInitFailedEvent;

/// <summary>
/// Carries the controller's own list, not a copy, so changes to it show on both sides.
/// </summary>
public record struct UGCRecordReceivedEvent(List<AvatarInventoriesModel> AvatarInventoriesModels);

public record struct TransferSceneEvent(string SceneName);

public record struct AvatarsReadyEvent;

public record struct InfoReceivedFromFlutterEvent;

public record struct DataLoadedEvent;

public record struct AssetBundlesLoadedEvent;

public record struct OutOfMemoryEvent;

public record struct SceneNotFoundEvent;
