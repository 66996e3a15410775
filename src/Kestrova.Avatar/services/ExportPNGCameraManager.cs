/// <summary>The customisation scene's two photo cameras.</summary>
public class ExportPNGCameraManager : SingletonMono<ExportPNGCameraManager>
{
    public ExportPNGCamera? AvatarFullBodyShotCamera;
    public ExportPNGCamera? AvatarHeadShotCamera;

    /// <summary>The cameras cost a full render each frame they are on, so outside an export they are off.</summary>
    protected override void Start()
    {
        AvatarFullBodyShotCamera?.SceneObject.SetActive(false);
        AvatarHeadShotCamera?.SceneObject.SetActive(false);
    }
}
