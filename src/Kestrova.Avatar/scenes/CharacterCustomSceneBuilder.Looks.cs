using Kestrova.Engine;
using Kestrova.Engine.UI;

public static partial class CharacterCustomSceneBuilder
{
    /// <summary>
    /// The looks: their button over the stage, their sheet right above the working interface (under the mask,
    /// the busy dots and the prompts of a save) and their picture camera on the avatar.
    /// </summary>
    private static void Looks(SceneObject view, CharacterCustomCanvas canvas, SafeAreaPanel safeArea, CharacterZoom avatar)
    {
        var camera = LooksPanelBuilder.PictureCamera(avatar.SceneObject);
        var panel = LooksPanelBuilder.Panel(canvas.SceneObject, camera, avatar.SceneObject.Transform, (RectTransform)view.Transform);
        panel.SceneObject.Transform.SetSiblingIndex(safeArea.SceneObject.Transform.GetSiblingIndex() + 1);
        LooksPanelBuilder.LooksButton(view, () => panel.IsDestroyed ? null : panel);
    }
}
