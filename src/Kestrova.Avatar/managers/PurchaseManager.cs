using Kestrova.Engine;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>
/// Runs a save of the outfit being edited: re-reads the user, checks the stars, takes and uploads both
/// photos and hands everything to the purchase function in one call. It keeps the order id of the current
/// or last save, so that a retry is recognised by the server as the same order and charged once.
/// </summary>
public class PurchaseManager : Singleton<PurchaseManager>
{
    /// <summary>The order id of the current or last save; empty until the first save of the process.</summary>
    public string documentID = "";

    /// <summary>
    /// Saves the outfit as a new order, or again under the last order's id; the outcome is announced by
    /// exactly one of <see cref="PurchaseSucceedEvent"/>, <see cref="PurchaseFailedEvent"/> and
    /// <see cref="StarsNotEnoughEvent"/>, sent from a worker thread. The task ends after that event.
    /// </summary>
    public Task UpdateAvatarEquips(bool isNewOrder)
    {
        Log.Info("Purchasing");
        // The id is made before anything can fail: a retry after an early failure must not reuse the id of
        // an earlier order that went through, or the server would answer it as done and a lost save would
        // be reported as saved.
        if (isNewOrder || documentID.Length == 0) documentID = EquipsRecord.Service.GetNewDocumentId();
        var orderId = documentID;
        // The shots are taken while the user is read again, starting with this frame when called on the main
        // thread; nothing is uploaded before the stars have been checked.
        var photos = TakePhotos();
        return Task.Run(() => Purchase(orderId, photos));
    }

    private static async Task Purchase(string orderId, Shot[] photos)
    {
        // Sent once, outside the work: a handler that throws must not turn a finished save into a second outcome.
        var outcome = await Run(orderId, photos).ConfigureAwait(false);
        Log.Info(outcome.ToString());
        switch (outcome)
        {
            case Outcome.PurchaseSucceed:
                EventBus.Send(new PurchaseSucceedEvent());
                break;
            case Outcome.StarsNotEnough:
                EventBus.Send(new StarsNotEnoughEvent());
                break;
            default:
                EventBus.Send(new PurchaseFailedEvent());
                break;
        }
    }

    private static async Task<Outcome> Run(string orderId, Shot[] photos)
    {
        try
        {
            var transfer = TransferDataManager.GetInstance();
            var store = FirestoreDataManager.Instance;
            if (!await store.RefreshCurrentUserRecord(transfer.userID).ConfigureAwait(false) || store.CurrentUser is not { } user)
                return Outcome.PurchaseFailed;

            var player = PlayerModel.GetInstance();
            player.UsersRecord = user;
            player.UpdateStarNum();

            var equips = EquipsManager.GetInstance() ?? throw new InvalidOperationException("There is no outfit to save outside the customisation scene.");
            if (equips.TotalBuyEquipsStars > user.Stars) return Outcome.StarsNotEnough;

            var photoId = transfer.IsTiwn ? transfer.userID : transfer.ugcId;
            // The full body's photo goes up while the head shot is taken; the head's follows it. One save has
            // one outcome: a photo that did not make it ends the save before the function is called, and the
            // retry takes and uploads both photos again under the same order.
            // Both are awaited even when one fails, so that no upload is still under way once the outcome is sent.
            var fullBody = Upload(photos[0], photoId, before: null);
            var head = Upload(photos[1], photoId, fullBody);
            var urls = await Task.WhenAll(fullBody, head).ConfigureAwait(false);
            if (urls.Any(u => u.Length == 0)) return Outcome.PurchaseFailed;

            return await AssetDeliveryService.GetInstance().BuyEquips(orderId, urls[0], urls[1]).ConfigureAwait(false)
                ? Outcome.PurchaseSucceed
                : Outcome.PurchaseFailed;
        }
        catch (Exception e)
        {
            Log.Error("Purchase stopped: " + e.Message);
            return Outcome.PurchaseFailed;
        }
        finally
        {
            Observe(photos);
        }
    }

    /// <summary>Starts both shots, full body first; a scene without its cameras gives shots that fail when awaited.</summary>
    private static Shot[] TakePhotos()
    {
        try
        {
            var cameras = ExportPNGCameraManager.GetInstance() ?? throw new InvalidOperationException("The scene has no photo cameras.");
            var full = cameras.AvatarFullBodyShotCamera ?? throw new InvalidOperationException("A photo camera of the scene is missing.");
            var head = cameras.AvatarHeadShotCamera ?? throw new InvalidOperationException("A photo camera of the scene is missing.");
            // An edit still loading its items would change the outfit after its photo: the shots wait for it.
            var bytes = ExportPNGService.ExportPNGsInTurn([full, head], static () => OutfitHistory.GetInstance() is not { IsEditing: true });
            return [new Shot(bytes[0], full.PhotoType), new Shot(bytes[1], head.PhotoType)];
        }
        catch (InvalidOperationException e)
        {
            var missing = Task.FromException<byte[]>(e);
            return [new Shot(missing, PhotoType.FullBody), new Shot(missing, PhotoType.Head)];
        }
    }

    /// <summary>
    /// The shot uploaded as the avatar's photo once the upload before it went through: its download URL, or ""
    /// when this upload or the one before failed.
    /// </summary>
    private static async Task<string> Upload(Shot shot, string photoId, Task<string>? before)
    {
        var bytes = await shot.Bytes.ConfigureAwait(false);
        if (before != null && (await before.ConfigureAwait(false)).Length == 0) return "";
        return await FirebaseStorageService.Instance.UploadPhotoToFirestoreAsync(photoId, bytes, shot.Type).ConfigureAwait(false);
    }

    /// <summary>A save that ends before its uploads leaves its shots unawaited; their failures are expected then.</summary>
    private static void Observe(Shot[] shots)
    {
        foreach (var shot in shots)
            _ = shot.Bytes.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>One photo of the save, under way, and the kind of photo its camera makes.</summary>
    private sealed record Shot(Task<byte[]> Bytes, PhotoType Type);

    /// <summary>How a save ended; the names are the log lines.</summary>
    private enum Outcome
    {
        PurchaseSucceed,
        PurchaseFailed,
        StarsNotEnough,
    }
}
