namespace Kestrova.Engine.Rendering;

/// <summary>The renderer the host made for this run; components draw through it during the render phase.</summary>
public static class Graphics
{
    public static IRenderer? Renderer { get; set; }
}
