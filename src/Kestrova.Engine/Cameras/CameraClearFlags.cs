namespace Kestrova.Engine.Cameras;

public enum CameraClearFlags
{
    /// <summary>Fill the target with the background colour first.</summary>
    SolidColor,
    /// <summary>Draw over what the target holds (a second camera on the screen).</summary>
    Nothing,
}
