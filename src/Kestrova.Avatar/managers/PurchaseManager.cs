using Kestrova.Engine;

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
        return Task.Run(() => Purchase(orderId));
    }

    private static async Task Purchase(string orderId)
    {
        // Sent once, outside the work: a handler that throws must not turn a finished save into a second outcome.
        var outcome = await Run(orderId).ConfigureAwait(false);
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

    private static async Task<Outcome> Run(string orderId)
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
            var cameras = ExportPNGCameraManager.GetInstance() ?? throw new InvalidOperationException("The scene has no photo cameras.");
            // One save has one outcome: a photo that did not make it ends the save before the function is
            // called, and the retry takes and uploads both photos again under the same order.
            var fullBodyUrl = await Photo(cameras.AvatarFullBodyShotCamera, photoId).ConfigureAwait(false);
            if (fullBodyUrl.Length == 0) return Outcome.PurchaseFailed;
            var headUrl = await Photo(cameras.AvatarHeadShotCamera, photoId).ConfigureAwait(false);
            if (headUrl.Length == 0) return Outcome.PurchaseFailed;

            return await AssetDeliveryService.GetInstance().BuyEquips(orderId, fullBodyUrl, headUrl).ConfigureAwait(false)
                ? Outcome.PurchaseSucceed
                : Outcome.PurchaseFailed;
        }
        catch (Exception e)
        {
            Log.Error("Purchase stopped: " + e.Message);
            return Outcome.PurchaseFailed;
        }
    }

    /// <summary>The camera's picture uploaded as the avatar's photo: its download URL, or "" when the upload failed.</summary>
    private static async Task<string> Photo(ExportPNGCamera? camera, string photoId)
    {
        if (camera == null) throw new InvalidOperationException("A photo camera of the scene is missing.");
        var bytes = await ExportPNGService.ExportPNG(camera).ConfigureAwait(false);
        return await FirebaseStorageService.Instance.UploadPhotoToFirestoreAsync(photoId, bytes, camera.PhotoType).ConfigureAwait(false);
    }

    /// <summary>How a save ended; the names are the log lines.</summary>
    private enum Outcome
    {
        PurchaseSucceed,
        PurchaseFailed,
        StarsNotEnough,
    }
}
