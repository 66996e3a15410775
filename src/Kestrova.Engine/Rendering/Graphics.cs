namespace Kestrova.Engine.Rendering;

/// <summary>The renderer the host made for this run; components draw through it during the render phase.</summary>
public static class Graphics
{
    public static IRenderer? Renderer { get; set; }

    // A renderer belongs to the host of one run; the next run's host sets its own.
    static Graphics() => LifetimeRegistry.Register(typeof(Graphics), () => Renderer = null, ResetOrder.Engine);
}
