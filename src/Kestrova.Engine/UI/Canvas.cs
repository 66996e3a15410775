using System.Numerics;
using System.Runtime.InteropServices;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its rectangle is the screen (or the centred column or letterbox of it that
/// the <see cref="CanvasScaler"/> on the same object allows) divided by that scaler's scale factor. Layout and geometry are computed only when something
/// below changed: an unchanged canvas redraws its kept geometry and does no other work.
/// Canvases are drawn after the cameras, by <see cref="SortingOrder"/>, later ones on top.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> EnabledList = new();
    private static int creationCounter;

    static Canvas() => LifetimeRegistry.Register(typeof(Canvas), ResetAll, ResetOrder.Engine);

    private int sortingOrder;
    private int creationOrder;
    internal bool layoutDirty = true;
    internal bool meshDirty = true;
    internal int layoutStamp;
    private int screenWidth, screenHeight, targetWidth, targetHeight;
    private float scale = 1, shrink = 1;
    private float columnWidth, columnHeight;
    private CanvasMesh mesh = new();
    private UIMeshWriter writer = new();
    private CanvasLayer layer = new();
    private RectInt meshBounds;
    private bool samplesRenderTexture;
    private int unchangedDraws;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor
    {
        get { EnsureLayout(); return scale; }
    }

    /// <summary>
    /// Screen pixels per canvas unit that text is shaped at: the scale the layout has before a letterbox shrinks
    /// it, so that a letterboxed caption takes the room it takes at the smallest size and is drawn shrunk with
    /// the rest, instead of being shaped at a pixel size whose rounding makes it wider than its control.
    /// </summary>
    internal float TextScale(bool duringLayout) => (duringLayout ? RectTransform.LocalScale.X : ScaleFactor) / shrink;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    /// <summary>How many layout passes this canvas ran; stays put on frames where nothing changed.</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>How many times this canvas rebuilt its geometry.</summary>
    public int MeshBuildCount { get; private set; }

    public bool IsRootCanvas => RectTransform.Canvas == this;

    /// <summary>
    /// Keep the drawn canvas in a render target while nothing on it changes, and show that instead of
    /// drawing every control again. A texture whose pixels are changed in place (not replaced) is not
    /// noticed: call <see cref="MarkMeshDirty"/> after such a change. Canvases that show render textures
    /// are always drawn afresh.
    /// </summary>
    public bool RetainedLayer { get; set; } = true;

    internal int VertexCount => mesh.Vertices.Count;

    internal int BatchCount => mesh.Batches.Count;

    /// <summary>Enabled root canvases, bottom first.</summary>
    public static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            var list = new List<Canvas>(EnabledList.Count);
            foreach (var c in EnabledList)
                if (c.IsActiveAndEnabled && c.IsRootCanvas) list.Add(c);
            list.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.creationOrder.CompareTo(b.creationOrder));
            return list;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        creationOrder = ++creationCounter;
    }

    protected override void OnEnable()
    {
        EnabledList.Add(this);
        UISystems.EnsureInstalled();
        RefreshRootFlag();
        MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        EnabledList.Remove(this);
        RectTransform.Invalidate();
    }

    protected override void OnDestroy() => layer.Dispose();

    protected override void OnCloned(Component template)
    {
        mesh = new CanvasMesh();
        writer = new UIMeshWriter();
        layer = new CanvasLayer();
        layoutDirty = meshDirty = true;
        creationOrder = ++creationCounter;
    }

    internal static void ResetAll() => EnabledList.Clear();

    public void MarkLayoutDirty()
    {
        layoutDirty = true;
        meshDirty = true;
    }

    public void MarkMeshDirty() => meshDirty = true;

    /// <summary>Recomputes the layout now, if anything changed since the last time.</summary>
    public void EnsureLayout()
    {
        if (RectTransform.LayoutDepth > 0 || IsDestroyed) return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        bool scaled = scaler != null && scaler.IsActiveAndEnabled;
        var area = scaled ? scaler!.Area(Screen.Width, Screen.Height) : new Rect(0, 0, Screen.Width, Screen.Height);
        float newScale = scaled ? scaler!.ScaleOn(Screen.Width, Screen.Height) : 1;
        if (Screen.Width != screenWidth || Screen.Height != screenHeight || newScale != scale || area.Width != columnWidth || area.Height != columnHeight)
            layoutDirty = true;
        if (!layoutDirty) return;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        columnWidth = area.Width > 0 && float.IsFinite(area.Width) ? area.Width : Screen.Width;
        columnHeight = area.Height > 0 && float.IsFinite(area.Height) ? area.Height : Screen.Height;
        scale = newScale > 0 && float.IsFinite(newScale) ? newScale : 1;
        float newShrink = scaled ? scaler!.Shrink(Screen.Width, Screen.Height) : 1;
        shrink = newShrink > 0 && float.IsFinite(newShrink) ? newShrink : 1;
        RefreshRootFlag();
        layoutDirty = false;
        layoutStamp = CanvasLayout.Run(this);
        LayoutPassCount++;
        meshDirty = true;
    }

    /// <summary>Lays out again even though nothing seems to have changed.</summary>
    public void ForceUpdate()
    {
        MarkLayoutDirty();
        EnsureLayout();
    }

    internal bool IsLayoutCurrent(RectTransform rt) => !layoutDirty && rt.layoutStamp == layoutStamp && layoutStamp != 0;

    private void RefreshRootFlag()
    {
        var rt = RectTransform;
        rt.canvasRoot = rt.Canvas == this ? this : null;
    }

    /// <summary>The root rectangle fills the screen (or the scaler's column or letterbox of it) in canvas units, centred, scaled to screen pixels.</summary>
    internal void PlaceRoot()
    {
        var rt = RectTransform;
        if (rt.canvasRoot != this) return;
        float width = columnWidth > 0 ? columnWidth : Screen.Width, height = columnHeight > 0 ? columnHeight : Screen.Height;
        var size = new Vector2(width / scale, height / scale);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = Vector2.Zero;
        rt.rect = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        rt.ApplyRootPlacement(new Vector2(Screen.Width / 2f, Screen.Height / 2f), scale);
    }

    /// <summary>For a root read while its canvas is being laid out or is inactive.</summary>
    internal void ApplyRootLayout()
    {
        RectTransform.LayoutDepth++;
        try { PlaceRoot(); }
        finally { RectTransform.LayoutDepth--; }
    }

    /// <summary>Draws the canvas into the renderer's current target, rebuilding the geometry first if needed.</summary>
    public void Draw(IRenderer renderer) => Draw(renderer, toScreen: false);

    /// <summary>
    /// The frame's drawing: on the second frame in a row with nothing changed the picture goes into the
    /// retained layer, and from then on only the layer is shown. A canvas that changes every frame (an
    /// animation) keeps drawing straight to the screen and never pays for the layer.
    /// </summary>
    internal void Draw(IRenderer renderer, bool toScreen)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        EnsureLayout();
        if (meshDirty || renderer.TargetWidth != targetWidth || renderer.TargetHeight != targetHeight)
        {
            targetWidth = renderer.TargetWidth;
            targetHeight = renderer.TargetHeight;
            BuildMesh();
            layer.Invalidate();
            unchangedDraws = 0;
        }
        else unchangedDraws++;
        if (mesh.Batches.Count == 0) return;
        bool useLayer = toScreen && RetainedLayer && !samplesRenderTexture && unchangedDraws > 0;
        if (!useLayer)
        {
            DrawBatches(renderer);
            return;
        }
        if (!layer.IsFilled) layer.Fill(renderer, meshBounds, DrawBatches);
        layer.Present(renderer);
    }

    private void DrawBatches(IRenderer renderer)
    {
        var vertices = CollectionsMarshal.AsSpan(mesh.Vertices);
        var indices = CollectionsMarshal.AsSpan(mesh.Indices);
        foreach (var batch in mesh.Batches)
        {
            var texture = Resolve(batch.Texture, renderer);
            if (texture == null && batch.Texture != null) continue;
            renderer.SetClip(batch.Clip);
            try
            {
                renderer.DrawTriangles(texture, vertices.Slice(batch.VertexStart, batch.VertexCount),
                    indices.Slice(batch.IndexStart, batch.IndexCount), batch.Blend);
            }
            catch (InvalidOperationException ex)
            {
                Log.Warning($"Canvas \"{Name}\" skipped a draw: {ex.Message}");
            }
        }
        renderer.SetClip(null);
    }

    private static IGpuTexture? Resolve(object? texture, IRenderer renderer) => texture switch
    {
        Texture2D t when !t.IsDisposed => t.GetGpuTexture(renderer),
        RenderTexture rt when !rt.IsDisposed => rt.GetTarget(renderer),
        _ => null,
    };

    private void BuildMesh()
    {
        meshDirty = false;
        MeshBuildCount++;
        mesh.Clear();
        float sx = targetWidth / (float)Screen.Width, sy = targetHeight / (float)Screen.Height;
        var worldToPixels = new Matrix3x2(sx, 0, 0, -sy, 0, Screen.Height * sy);
        var root = RectTransform;
        screen = new RectInt(0, 0, targetWidth, targetHeight);
        focused = EventSystem.Selected is { } f && f.GetComponent<Selectable>() is { } s && s.IsInteractable() ? f : null;
        pixelsPerLogical = sx;
        Walk(root, root.LocalMatrix, worldToPixels, 1, null, isRoot: true);
        focused = null;
        samplesRenderTexture = mesh.Batches.Exists(b => b.Texture is RenderTexture);
        meshBounds = Bounds(mesh, screen);
    }

    /// <summary>The pixels the geometry can touch, whole pixels, within the target.</summary>
    private static RectInt Bounds(CanvasMesh mesh, RectInt target)
    {
        if (mesh.Vertices.Count == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in mesh.Vertices)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        int ix0 = (int)MathF.Floor(x0), iy0 = (int)MathF.Floor(y0);
        return new RectInt(ix0, iy0, (int)MathF.Ceiling(x1) - ix0, (int)MathF.Ceiling(y1) - iy0).Intersect(target);
    }

    private RectInt screen;

    // The focused control gets its ring right after its own drawing: over its contents, under what is drawn over it (a prompt).
    private SceneObject? focused;
    private float pixelsPerLogical = 1;

    private void Walk(RectTransform rt, Matrix3x2 world, Matrix3x2 worldToPixels, float alpha, RectInt? clip, bool isRoot)
    {
        var obj = rt.SceneObject;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Canvas nested when !isRoot && !nested.Enabled:
                    return;
            }
        }
        if (alpha <= 0) return;
        var localToPixels = world * worldToPixels;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask mask && mask.IsActiveAndEnabled)
            {
                var box = PixelBounds(rt.rect, localToPixels);
                clip = clip is { } c ? c.Intersect(box) : box;
                if (clip.Value.IsEmpty) return;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled || g.Color.A <= 0) continue;
            if ((clip ?? screen).Intersect(PixelBounds(rt.rect, localToPixels)).IsEmpty) continue;
            writer.Begin(mesh, localToPixels, alpha, g.StateTint, g.MainTexture, g.Blend, clip);
            try { g.PopulateMesh(writer, rt.rect); }
            catch (Exception ex) { Log.Error($"Drawing {g} failed: {ex}"); }
            writer.End();
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.Transform is not RectTransform crt) continue;
            Walk(crt, crt.LocalMatrix * world, worldToPixels, alpha, clip, isRoot: false);
        }
        if (ReferenceEquals(obj, focused)) FocusRing.Write(writer, mesh, rt.rect, localToPixels, alpha, clip, pixelsPerLogical);
    }

    internal static RectInt PixelBounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        int ix0 = (int)MathF.Round(x0), iy0 = (int)MathF.Round(y0);
        return new RectInt(ix0, iy0, Math.Max(0, (int)MathF.Round(x1) - ix0), Math.Max(0, (int)MathF.Round(y1) - iy0));
    }
}
