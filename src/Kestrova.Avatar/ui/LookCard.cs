using System.Globalization;
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

/// <summary>One saved look in the looks panel: its picture, its name, what is still to buy, and its delete button.</summary>
public class LookCard : Component
{
    public const string BtnDeleteLookName = "BtnDeleteLook";
    private static readonly ImageLimits PictureLimits = new(MaxBytes: LooksStore.MaxPictureBytes, MaxWidth: 1024, MaxHeight: 1024);

    public Image? Picture;

    /// <summary>Says why the picture is not shown, when it cannot come.</summary>
    public TextLabel? PictureStatus;
    public TextLabel? NameText;
    public TextLabel? PriceText;
    public Button? Card;
    public Button? BtnDelete;

    public LooksRecord? Look { get; private set; }

    private Texture2D? texture;

    public void Show(LooksRecord look, LookContents contents)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(contents);
        Look = look;
        if (NameText != null) ShowName(NameText, look.Name ?? "");
        if (PriceText != null) PriceText.Text = contents.PriceCaption;
    }

    /// <summary>
    /// The name as typed; one too wide for the card ends in "…" where it still fits, cut between characters as a
    /// person sees them, so no letter or emoji is split.
    /// </summary>
    private static void ShowName(TextLabel label, string name)
    {
        label.Text = name;
        var room = label.RectTransform.Rect.Width;
        if (room <= 0 || label.PreferredWidth <= room) return;
        var characters = StringInfo.ParseCombiningCharacters(name);
        for (var keep = characters.Length - 1; keep > 0; keep--)
        {
            label.Text = name[..characters[keep]].TrimEnd() + "…";
            if (label.PreferredWidth <= room) return;
        }
        label.Text = "…";
    }

    /// <summary>Fetches and decodes the picture off the main thread; it shows in the frame it is in.</summary>
    public async Task LoadPicture(LooksStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Look is not { } look) return;
        string? failure = null;
        var image = await Task.Run(async () =>
        {
            try
            {
                var bytes = await store.FetchPicture(look).ConfigureAwait(false);
                return bytes == null ? null : ImageCodec.Decode(bytes, PictureLimits);
            }
            catch (Exception e) when (e is ImageDecodeException || LooksStore.IsCloudFailure(e))
            {
                Log.Warning($"The picture of the look {look.Id} is not shown: {e.Message}");
                failure = PictureFailure.Caption(e);
                return null;
            }
        });
        if (IsDestroyed) return;
        if (image == null)
        {
            // The look is still there to wear; its tile says why it has no picture.
            if (failure != null && PictureStatus is { IsDestroyed: false } status)
            {
                status.Text = failure;
                status.SceneObject.SetActive(true);
            }
            return;
        }
        if (Picture is not { IsDestroyed: false } picture) return;
        texture = new Texture2D(image.Width, image.Height, image.Rgba, "look-" + look.Id);
        picture.Sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, texture.Name);
        picture.Enabled = true;
    }

    protected override void OnDestroy() => texture?.Dispose();
}
