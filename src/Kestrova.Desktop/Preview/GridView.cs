using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// A wall of outfits: a title over a 4×3 grid of pastel cards, each showing one photo of the avatar
/// and a line naming what it wears. Square and landscape screens get this view, laid out in screen pixels.
/// </summary>
public sealed class GridView
{
    public const int Columns = 4;
    public const int Rows = 3;
    public const int Count = Columns * Rows;

    private const float Margin = 28;
    private const float Gap = 20;
    private const float TitleHeight = 72;
    private const float CaptionHeight = 56;
    private const float Padding = 10;

    private static readonly Color Page = Color.FromBytes(248, 246, 252);

    private readonly List<(RawImage Photo, TextLabel Caption)> cells = new();
    private readonly TextLabel status;

    public GridView(int width, int height)
    {
        var canvas = UIFactory.Canvas("PreviewGridCanvas", referenceWidth: width, referenceHeight: height).SceneObject;
        canvas.AddComponent<Image>().Color = Page;

        var title = UIFactory.Text("Title", canvas, "Kestrova Avatar", 34, StageView.Ink, TextAnchor.MiddleLeft);
        title.Bold = true;
        Place(title.RectTransform, Margin + 4, Margin, 420, TitleHeight - 16);
        status = UIFactory.Text("Status", canvas, "", 22, StageView.Muted, TextAnchor.MiddleRight);
        Place(status.RectTransform, width - Margin - 804, Margin, 800, TitleHeight - 16);

        float cellWidth = (width - 2 * Margin - (Columns - 1) * Gap) / Columns;
        float cellHeight = (height - 2 * Margin - TitleHeight - (Rows - 1) * Gap) / Rows;
        PhotoWidth = (int)(cellWidth - 2 * Padding);
        PhotoHeight = (int)(cellHeight - CaptionHeight - Padding);
        for (int i = 0; i < Count; i++)
        {
            float x = Margin + i % Columns * (cellWidth + Gap);
            float y = Margin + TitleHeight + i / Columns * (cellHeight + Gap);
            var card = UIFactory.Rect($"Card{i + 1}", canvas);
            Place(card, x, y, cellWidth, cellHeight);
            card.SceneObject.AddComponent<Image>().Sprite =
                SoftArt.Card((int)cellWidth, (int)cellHeight, 22, SoftArt.Pastel(i, 0.2f), SoftArt.Pastel(i, 0.05f));

            var photo = UIFactory.Rect("Photo", card.SceneObject).SceneObject.AddComponent<RawImage>();
            Place(photo.RectTransform, Padding, Padding, PhotoWidth, PhotoHeight);
            photo.Color = Color.Clear;
            var caption = UIFactory.Text("Caption", card.SceneObject, "", 17, StageView.Ink);
            caption.Wrap = true;
            Place(caption.RectTransform, 14, cellHeight - CaptionHeight - 4, cellWidth - 28, CaptionHeight);
            cells.Add((photo, caption));
        }
    }

    /// <summary>The pixel size of one cell's photo: the size the photo camera renders at.</summary>
    public int PhotoWidth { get; }
    public int PhotoHeight { get; }

    public void ShowStatus(string text) => status.Text = text;

    public void Show(int index, Texture2D photo, string caption)
    {
        var cell = cells[index];
        cell.Photo.Texture = photo;
        cell.Photo.Color = Color.White;
        cell.Caption.Text = caption;
    }

    /// <summary>Places a rectangle by its top-left corner in pixels from the top-left of its parent.</summary>
    private static void Place(RectTransform rect, float x, float y, float w, float h)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, -y);
    }
}
