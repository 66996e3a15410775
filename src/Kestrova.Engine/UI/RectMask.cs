namespace Kestrova.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle, on screen and for the pointer: a scroll view's viewport
/// carries one so rows scrolled out of sight are neither drawn nor pressed.
/// </summary>
public sealed class RectMask : UIBehaviour
{
    protected override void OnEnable() => SetMeshDirty();
    protected override void OnDisable() => SetMeshDirty();
}
