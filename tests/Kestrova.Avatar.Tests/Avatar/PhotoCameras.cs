/*
 * Builds the scene objects the photo tests export from. Create puts the camera, its render
 * texture, the exporter and a frame probe on one object, while FullBody and Head call it with a
 * square texture and their own framing, leaving only size and alpha to the test.
 */
using System.Numerics;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using KestrovaXU3D.Assets.Scripts.Constants;

namespace Kestrova.Avatar.Tests.Avatar;

/// <summary>Photo cameras framed on the avatar, as the customisation scene places them.</summary>
public static class PhotoCameras
{
    public static ExportPNGCamera Create(string name, PhotoType type, int width, int height, bool isUsingAlpha, float orthographicSize, Vector2 centre)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var camera = obj.AddComponent<Camera>();
        // The size is half the height in view: the head's 1.3 around a centre at y 5.7 shows y 4.4
        // to 7.0.
        camera.OrthographicSize = orthographicSize;
        camera.BackgroundColor = Color.Clear;
        camera.TargetTexture = new RenderTexture(width, height, name);
        var export = obj.AddComponent<ExportPNGCamera>();
        export.PhotoType = type;
        export.IsUsingAlpha = isUsingAlpha;
        obj.AddComponent<ActiveFrameProbe>();
        return export;
    }

    public static ExportPNGCamera FullBody(int size, bool isUsingAlpha) =>
        Create("AvatarFullBodyShotCamera", PhotoType.FullBody, size, size, isUsingAlpha, AvatarStage.Framing.HalfHeight, AvatarStage.Framing.Centre);

    /// <summary>Framed on the head, the top third of the figure.</summary>
    public static ExportPNGCamera Head(int size, bool isUsingAlpha) =>
        Create("AvatarHeadShotCamera", PhotoType.Head, size, size, isUsingAlpha, 1.3f, new Vector2(0, 5.7f));
}
