using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>One off-screen photo camera: which picture it makes and whether the picture keeps transparency.</summary>
public class ExportPNGCamera : Component
{
    public Camera? Camera;
    public RenderTexture? TargetTexture;
    public PhotoType PhotoType;
    public bool IsUsingAlpha;

    protected override void Awake() => Camera ??= GetComponent<Camera>();

    protected override void Start() => TargetTexture = Camera?.TargetTexture;
}
