using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

/// <summary>One card of the dressing room: an avatar of the world, shown by its photo once it has arrived.</summary>
public class DressingRoomAvatar : Component
{
    /// <summary>The card stands for the user's own avatar.</summary>
    public bool IsTwin;
    public bool HasTwin;
    public string UserID = "";
    public string UserName = "";
    public string UGCID = "";
    public string UGCName = "";

    public Image? UGCAvatarImage;
    public Image? UserAvatarImage;
    public SceneObject? UGCEmptyAvatar;
    public SceneObject? UserEmptyAvatar;
    public Image? GemImage;
    public Button? button;

    /// <summary>Says why the photo is not shown, when it cannot come (damaged, missing, the cloud not answering).</summary>
    public TextLabel? PhotoStatus;

    public const string PhotoStatusName = "PhotoStatus";

    /// <summary>The half-transparent tint of a card that offers to create the twin rather than to style it.</summary>
    public static readonly Color CreateTwinTint = new(1, 1, 1, 0.5f);

    /// <summary>The optional object of a card that tells what a press does when the card offers to create the twin.</summary>
    public const string CreateTwinHintName = "CreateTwinHint";

    private Texture2D? picture;

    /// <summary>Whether the card shows a photo rather than its placeholder.</summary>
    public bool HasPicture => UGCAvatarImage is { SceneObject.ActiveSelf: true };

    /// <summary>
    /// Shows <paramref name="sprite"/> as the avatar, and as the user's own picture on a user card; the card owns
    /// the sprite's texture from now on.
    /// </summary>
    public void ShowPicture(Sprite sprite, bool isUserCard)
    {
        ReleasePicture();
        picture = sprite.Texture;
        Show(UGCAvatarImage, UGCEmptyAvatar, sprite);
        if (isUserCard) Show(UserAvatarImage, UserEmptyAvatar, sprite);
    }

    /// <summary>The photo cannot be shown: the placeholder stays and the card says why.</summary>
    public void ShowPictureFailure(string why)
    {
        if (PhotoStatus == null) return;
        PhotoStatus.Text = why;
        PhotoStatus.SceneObject.SetActive(true);
        FaceCaption();
    }

    /// <summary>Turns the status back on a mirrored card, so that it reads left to right.</summary>
    public void FaceCaption()
    {
        if (PhotoStatus == null) return;
        var scale = PhotoStatus.Transform.LocalScale;
        PhotoStatus.Transform.LocalScale = scale with { X = Transform.LocalScale.X < 0 ? -MathF.Abs(scale.X) : MathF.Abs(scale.X) };
    }

    /// <summary>Fades the card and makes a press ask for the twin to be created.</summary>
    public void OfferCreateTwin()
    {
        if (UGCAvatarImage != null) UGCAvatarImage.Color = CreateTwinTint;
        if (GemImage != null) GemImage.Color = CreateTwinTint;
        SceneObject.FindDescendant(CreateTwinHintName)?.SetActive(true);
        button?.OnClick.AddListener(() => EventBus.Send(new ShowCreateTwinDialogEvent()));
    }

    private static void Show(Image? image, SceneObject? placeholder, Sprite sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.SceneObject.SetActive(true);
        }
        placeholder?.SetActive(false);
    }

    protected override void OnCloned(Component template) => picture = null;

    protected override void OnDestroy() => ReleasePicture();

    private void ReleasePicture()
    {
        picture?.Dispose();
        picture = null;
    }
}
