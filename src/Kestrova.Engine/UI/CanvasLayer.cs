using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>
/// A canvas's finished picture, kept in a render target while the canvas does not change, so an unchanged
/// frame costs one textured quad instead of every control again. Targets hold premultiplied colour:
/// drawing the canvas into a cleared target and that target over the screen with premultiplied blending
/// gives the same pixels as drawing the canvas straight onto the screen.
/// </summary>
internal sealed class CanvasLayer : IDisposable
{
    private static readonly int[] QuadIndices = [0, 1, 2, 2, 3, 0];
    private IRenderTarget? target;
    private IRenderer? owner;
    private RectInt area;
    private bool filled;

    public bool IsFilled => filled && target != null;

    public void Invalidate() => filled = false;

    /// <summary>Draws the canvas into the layer (<paramref name="drawCanvas"/>), covering <paramref name="bounds"/> of the screen.</summary>
    public void Fill(IRenderer renderer, RectInt bounds, Action<IRenderer> drawCanvas)
    {
        if (target == null || !ReferenceEquals(owner, renderer) || target.Width != renderer.TargetWidth || target.Height != renderer.TargetHeight)
        {
            target?.Dispose();
            target = renderer.CreateRenderTarget(renderer.TargetWidth, renderer.TargetHeight);
            owner = renderer;
        }
        area = bounds;
        renderer.SetTarget(target);
        renderer.Clear(Color.Clear);
        drawCanvas(renderer);
        renderer.SetTarget(null);
        filled = true;
    }

    /// <summary>Puts the kept picture on the screen.</summary>
    public void Present(IRenderer renderer)
    {
        if (target == null || area.IsEmpty) return;
        float w = target.Width, h = target.Height;
        float x0 = area.X, y0 = area.Y, x1 = area.XMax, y1 = area.YMax;
        Span<Vertex> quad =
        [
            new(new(x0, y0), new(x0 / w, y0 / h), Color.White),
            new(new(x1, y0), new(x1 / w, y0 / h), Color.White),
            new(new(x1, y1), new(x1 / w, y1 / h), Color.White),
            new(new(x0, y1), new(x0 / w, y1 / h), Color.White),
        ];
        renderer.SetClip(null);
        renderer.DrawTriangles(target, quad, QuadIndices, BlendMode.Premultiplied);
    }

    public void Dispose()
    {
        target?.Dispose();
        target = null;
        owner = null;
        filled = false;
    }
}
