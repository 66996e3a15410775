/// <summary>
/// Frames the avatar between half and full body, and sizes the two photo cameras so that the photos keep
/// their framing whatever the avatar's scale on screen.
/// </summary>
public class CharacterZoom : ZoomUI
{
    public ExportPNGCamera? AvatarFullBodyShotCamera;
    public ExportPNGCamera? AvatarHeadShotCamera;
    public float fullBodyShotCameraZoomOutSize = 2.9166f;
    public float fullBodyShotCameraZoomInSize = 7f;
    public float headShotCameraZoomOutSize = 0.8333f;
    public float headShotCameraZoomInSize = 2f;

    /// <summary>The head camera's size when a category switch brings the half-body framing back.</summary>
    public const float HeadShotCategorySwitchSize = 2f;

    protected override void OnZoom(CustomPartTog.Zoom zoom, bool isTabSwitch)
    {
        if (zoom == CustomPartTog.Zoom.FullBody)
        {
            SetSize(AvatarHeadShotCamera, headShotCameraZoomOutSize);
            SetSize(AvatarFullBodyShotCamera, fullBodyShotCameraZoomOutSize);
            return;
        }
        SetSize(AvatarHeadShotCamera, isTabSwitch ? headShotCameraZoomInSize : HeadShotCategorySwitchSize);
        SetSize(AvatarFullBodyShotCamera, fullBodyShotCameraZoomInSize);
    }

    private static void SetSize(ExportPNGCamera? camera, float size)
    {
        var lens = camera?.Camera ?? camera?.GetComponent<Kestrova.Engine.Cameras.Camera>();
        if (lens != null) lens.OrthographicSize = size;
    }
}
