namespace KestrovaXU3D.Assets.Scripts.Constants;

/// <summary>The two pictures rendered and uploaded when an outfit is saved.</summary>
public enum PhotoType
{
    FullBody = 0,
    Head = 1,
}
