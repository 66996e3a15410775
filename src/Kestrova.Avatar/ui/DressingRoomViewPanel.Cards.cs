using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using KestrovaXU3D.Assets.Scripts.Constants;

public partial class DressingRoomViewPanel
{
    /// <summary>A card's photo is small; anything larger is not a photo of ours.</summary>
    public const long MaxPictureBytes = 1024 * 1024;

    /// <summary>The query parameters of a download URL that only open it without sign-in.</summary>
    public static readonly string[] DownloadUrlKeys = ["alt", "token"];

    private static readonly ImageLimits PictureLimits = new(MaxBytes: MaxPictureBytes);

    // Touched on the main thread only: readiness is decided there, once, when every card exists and every
    // expected picture was handled (shown, or given up on).
    private int expectedPictures;
    private int loadedPictures;
    private bool cardsMade;
    private bool readySent;

    /// <summary>Makes the cards of <paramref name="models"/>; called on the thread of the query's continuation.</summary>
    public void InstantiateAvatars(List<AvatarInventoriesModel> models)
    {
        if (models is not { Count: > 0 })
        {
            EventBus.Send(new DataLoadFailedEvent());
            return;
        }
        bool visitor = transferDataManager.IsVisitor;
        // A visitor only sees avatars that have a photo to show.
        var shown = models.Where(m => !visitor || !string.IsNullOrEmpty(m.AvatarPhotoPath)).ToList();
        int expected = shown.Count(m => !string.IsNullOrEmpty(m.AvatarPhotoPath));
        var ownerName = models[0].UserRecord?.DisplayName ?? "";
        var dispatcher = MainThreadController.Instance();
        dispatcher.Enqueue(() =>
        {
            expectedPictures = expected;
            loadedPictures = 0;
            cardsMade = readySent = false;
        });
        foreach (var model in shown)
        {
            // The picture is fetched from here, beside the others, rather than once its card is made a frame later.
            var picture = string.IsNullOrEmpty(model.AvatarPhotoPath) ? null : FetchPicture(model);
            dispatcher.Enqueue(() => MakeCard(model, ownerName, picture));
        }
        dispatcher.Enqueue(() =>
        {
            RotateAvatars();
            cardsMade = true;
            SendReadyWhenDone();
        });
    }

    /// <summary>Mirrors every other card, so neighbours face each other.</summary>
    public void RotateAvatars()
    {
        for (int i = 0; i < avatars.Count; i++)
        {
            var scale = avatars[i].Transform.LocalScale;
            avatars[i].Transform.LocalScale = scale with { X = i % 2 == 1 ? -MathF.Abs(scale.X) : MathF.Abs(scale.X) };
            avatars[i].FaceCaption();
        }
    }

    /// <summary>
    /// A sprite of the picture as a card shows it (a saved square photo with part of its sides given up), its pivot
    /// at the lower left corner.
    /// </summary>
    public static Sprite GetSprite(byte[] bytes) => ToSprite(Decode(bytes));

    private static DecodedImage Decode(byte[] bytes) => ImageCodec.Decode(bytes, PictureLimits);

    private static Sprite ToSprite(DecodedImage image)
    {
        var texture = new Texture2D(image.Width, image.Height, image.Rgba, "dressing-room-photo");
        return new Sprite(texture, PhotoFraming.Region(texture.Width, texture.Height, DressingRoomSceneBuilder.PhotoShape), Vector2.Zero, texture.Name);
    }

    private void MakeCard(AvatarInventoriesModel model, string ownerName, Task<DecodedImage?>? picture)
    {
        if (IsDestroyed) return;
        bool expectsPicture = picture != null;
        DressingRoomAvatar? card = null;
        try
        {
            if (userNameText != null) userNameText.Text = ownerName;
            bool isUser = model.AvatarType == AvatarOwnerType.user;
            var template = isUser && expectsPicture ? TwinTemplate : AvatarTemplate;
            var content = AvatarsScrollRect?.Content;
            if (template == null || content == null) throw new InvalidOperationException("the carousel has no card template or content");
            var name = (isUser ? model.UserRecord?.Id : model.UGCRecord?.Id) ?? "";
            card = SceneObject.Instantiate(template.SceneObject, content.SceneObject, name).GetComponent<DressingRoomAvatar>()!;
            card.SceneObject.SetActive(true);
            card.UGCID = model.UGCRecord?.Id ?? "";
            card.UGCName = model.UGCRecord?.Name ?? "";
            card.UserID = model.UserRecord?.Id ?? "";
            card.UserName = model.UserRecord?.DisplayName ?? "";
            card.IsTwin = isUser;
            card.HasTwin = model.HasTwin;
            avatars.Add(card);
            var made = card;
            // A press on a neighbour peeking in at the side brings it to the middle.
            card.button?.OnClick.AddListener(() =>
            {
                if (CurAvatar != made) MoveTo(made);
            });
            if (!expectsPicture) return;
            Log.Info("AvatarCreated " + card.UGCName);
            // A picture that failed here still counts as handled, or the room would wait for it for good.
            ShowPictureWhenIn(card, model, picture!).Forget($"The picture of the card \"{card.Name}\" failed: ",
                _ => MainThreadController.Instance().Enqueue(PictureDone));
        }
        catch (Exception e)
        {
            Log.Warning($"The card of {model.UGCRecord?.Id ?? model.UserRecord?.Id} could not be made: {e.Message}");
            if (card != null)
            {
                avatars.Remove(card);
                SceneObject.Destroy(card.SceneObject);
            }
            // Counted all the same, or the scene would wait for a picture that never comes.
            if (expectsPicture) PictureDone();
        }
    }

    /// <summary>
    /// The card's picture, downloaded and decoded off the main thread, so that several cards' pictures come in side
    /// by side and the frames keep their pace; none without a cloud, and what went wrong when it cannot be had.
    /// </summary>
    private static async Task<DecodedImage?> FetchPicture(AvatarInventoriesModel model)
    {
        var url = FirebaseStorageService.Instance.GetUrlWithoutQueryParam(model.AvatarPhotoPath, DownloadUrlKeys);
        var bytes = await FirebaseStorageService.Instance.FetchBytesAsync(url, MaxPictureBytes).ConfigureAwait(false);
        return bytes == null ? null : Decode(bytes);
    }

    /// <summary>Only the texture is made on the main thread, once the picture is in; a picture that cannot come says why on its card.</summary>
    private async Task ShowPictureWhenIn(DressingRoomAvatar card, AvatarInventoriesModel model, Task<DecodedImage?> picture)
    {
        DecodedImage? image = null;
        string? failure = null;
        try
        {
            image = await picture.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Counted all the same below, or the scene would wait for a picture that never comes.
            Log.Warning($"The picture of {card.Name} is not shown: {e.Message}");
            failure = PictureFailure.Caption(e);
        }
        await Frames.SwitchToMainThread();
        if (IsDestroyed) return;
        if (!card.IsDestroyed)
        {
            if (image != null) ShowPicture(card, model, ToSprite(image));
            else if (failure != null) card.ShowPictureFailure(failure);
        }
        PictureDone();
    }

    private static void ShowPicture(DressingRoomAvatar card, AvatarInventoriesModel model, Sprite sprite)
    {
        bool isUser = model.AvatarType == AvatarOwnerType.user;
        card.ShowPicture(sprite, isUser);
        if (isUser && !model.HasTwin) card.OfferCreateTwin();
    }

    private void PictureDone()
    {
        loadedPictures++;
        SendReadyWhenDone();
    }

    private void SendReadyWhenDone()
    {
        if (readySent || !cardsMade || loadedPictures < expectedPictures) return;
        readySent = true;
        EventBus.Send(new AvatarsReadyEvent());
    }
}
