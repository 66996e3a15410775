using System.Numerics;
using Kestrova.Engine.Rendering;
using Kestrova.Engine.UI;

namespace Kestrova.Engine.Cameras;

/// <summary>
/// An orthographic view of the world: centred on its object, <see cref="OrthographicSize"/> world units from
/// the centre to the top edge. It draws the world's drawables to the screen, or into
/// <see cref="TargetTexture"/>; enabled cameras draw every frame, lower <see cref="Depth"/> first, and
/// <see cref="Render"/> draws one at once (for photos).
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledList = new();

    static Camera() => LifetimeRegistry.Register(typeof(Camera), ResetAll, ResetOrder.Engine);
    private float orthographicSize = 5;

    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "the orthographic size must be a positive number");
            orthographicSize = value;
        }
    }

    public Color BackgroundColor { get; set; } = Color.Black;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public int Depth { get; set; }

    /// <summary>Bit i set: drawables on layer i are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Enabled cameras, lowest depth first.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        EnabledList.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToArray();

    /// <summary>The lowest-depth enabled camera that draws to the screen.</summary>
    public static Camera? Main => AllCameras.FirstOrDefault(c => c.TargetTexture == null);

    public int PixelWidth => TargetTexture?.Width ?? Graphics.Renderer?.TargetWidth ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Graphics.Renderer?.TargetHeight ?? Screen.Height;

    protected override void OnEnable()
    {
        EnabledList.Add(this);
        UISystems.EnsureInstalled();
    }

    protected override void OnDisable() => EnabledList.Remove(this);

    internal static void ResetAll() => EnabledList.Clear();

    /// <summary>World (Y up) to pixels of a target of the given size (origin top-left, Y down).</summary>
    public Matrix3x2 WorldToPixels(int width, int height)
    {
        var world = Transform.WorldMatrix;
        var position = Vector2.Transform(Vector2.Zero, world);
        float rotation = MathF.Atan2(world.M12, world.M11);
        var view = Matrix3x2.CreateTranslation(-position) * Matrix3x2.CreateRotation(-rotation);
        float pixelsPerUnit = height / (2 * orthographicSize);
        return view * new Matrix3x2(pixelsPerUnit, 0, 0, -pixelsPerUnit, width / 2f, height / 2f);
    }

    /// <summary>A world point on this camera's target, in pixels from the top-left.</summary>
    public Vector2 WorldToPixelPoint(Vector2 world) => Vector2.Transform(world, WorldToPixels(PixelWidth, PixelHeight));

    /// <summary>The world point under a pixel of this camera's target.</summary>
    public Vector2 PixelToWorldPoint(Vector2 pixel)
    {
        Matrix3x2.Invert(WorldToPixels(PixelWidth, PixelHeight), out var inverse);
        return Vector2.Transform(pixel, inverse);
    }

    /// <summary>Draws now with <see cref="Graphics.Renderer"/>, then leaves the renderer drawing to the screen.</summary>
    public void Render()
    {
        var renderer = Graphics.Renderer ?? throw new InvalidOperationException("no renderer: the host has not set Graphics.Renderer");
        RenderWith(renderer);
        renderer.SetTarget(null);
    }

    internal void RenderWith(IRenderer renderer)
    {
        renderer.SetTarget(TargetTexture?.GetTarget(renderer));
        renderer.SetClip(null);
        if (ClearFlags == CameraClearFlags.SolidColor) renderer.Clear(BackgroundColor);
        var toPixels = WorldToPixels(renderer.TargetWidth, renderer.TargetHeight);
        foreach (var drawable in WorldDrawables.Collect(CullingMask))
        {
            try { drawable.Draw(renderer, toPixels); }
            catch (Exception ex) { Log.Error($"Drawing {drawable} failed: {ex}"); }
        }
    }
}
