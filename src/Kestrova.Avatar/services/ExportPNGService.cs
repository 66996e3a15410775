using System.Buffers;
using Kestrova.Engine;
using Kestrova.Engine.Cameras;
using Kestrova.Engine.Images;
using Kestrova.Engine.Rendering;

/// <summary>Photos of the avatar: one frame of an off-screen camera, read back and encoded as PNG.</summary>
public static class ExportPNGService
{
    /// <summary>
    /// Switches the camera on for one rendered frame and yields its picture as PNG bytes. Callable from
    /// any thread; the work runs on the main thread, and the caller resumes on its own context (a worker
    /// awaiting this is not left running on the main thread). A failure faults the task and leaves the
    /// camera on.
    /// </summary>
    public static Task<byte[]> ExportPNG(ExportPNGCamera exportPNGCamera)
    {
        ArgumentNullException.ThrowIfNull(exportPNGCamera);
        var result = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        Export(exportPNGCamera, result).Forget("A photo failed: ");
        return result.Task;
    }

    private static async Task Export(ExportPNGCamera camera, TaskCompletionSource<byte[]> result)
    {
        try
        {
            await Frames.SwitchToMainThread();
            // Switched on after a frame is drawn, the camera draws only in the next one: its first-frame
            // hook runs before that frame's drawing, and reading after it gets a picture of the current
            // pose and outfit, taken by the hooked texture. Switched on mid-frame it would draw a picture
            // in this frame as well, one nobody reads; between frames it can be switched on at once.
            if (FrameLoop.IsRunningFrame) await Frames.EndOfFrame();
            camera.SceneObject.SetActive(true);
            await Frames.NextFrame();
            await Frames.EndOfFrame();
            var texture = camera.TargetTexture ?? throw new InvalidOperationException(
                $"the photo camera \"{camera.Name}\" has no render texture to read: give its camera a target texture");
            var bytes = GeneratePNGFromRenderTexture(texture, camera.IsUsingAlpha);
            camera.SceneObject.SetActive(false);
            result.SetResult(bytes);
        }
        catch (Exception ex)
        {
            result.TrySetException(ex);
        }
    }

    /// <summary>
    /// Takes one photo per camera, in the order given, each camera drawing in its own frame: the next camera
    /// is switched on as the previous picture is read, so the shots follow each other frame by frame. Each
    /// picture is encoded on a worker while the next one is drawn, and its task ends when its bytes are
    /// ready, so a caller can upload the first photo while the second is still being taken. The first shot
    /// waits, frame by frame, until <paramref name="startWhen"/> holds, when one is given. Callable from any
    /// thread; a failure faults the task of that camera and of every camera after it.
    /// </summary>
    public static IReadOnlyList<Task<byte[]>> ExportPNGsInTurn(IReadOnlyList<ExportPNGCamera> cameras, Func<bool>? startWhen = null)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        var results = cameras.Select(_ => new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        ExportInTurn(cameras, results, startWhen).Forget("The photos failed: ");
        return results.Select(r => r.Task).ToArray();
    }

    private static async Task ExportInTurn(IReadOnlyList<ExportPNGCamera> cameras, TaskCompletionSource<byte[]>[] results, Func<bool>? startWhen)
    {
        int next = 0;
        try
        {
            await Frames.SwitchToMainThread();
            if (startWhen != null && !startWhen()) await Frames.Until(startWhen);
            await Frames.EndOfFrame();
            for (; next < cameras.Count; next++)
            {
                var camera = cameras[next] ?? throw new InvalidOperationException("a photo camera of the scene is missing");
                camera.SceneObject.SetActive(true);
                await Frames.NextFrame();
                await Frames.EndOfFrame();
                var texture = camera.TargetTexture ?? throw new InvalidOperationException(
                    $"the photo camera \"{camera.Name}\" has no render texture to read: give its camera a target texture");
                var pixels = ReadPicture(texture, camera.IsUsingAlpha);
                camera.SceneObject.SetActive(false);
                var (width, height, alpha, result) = (texture.Width, texture.Height, camera.IsUsingAlpha, results[next]);
                Task.Run(() =>
                {
                    try
                    {
                        result.SetResult(ImageCodec.EncodePng(width, height, pixels.AsSpan(0, width * height * 4), alpha));
                    }
                    catch (Exception ex)
                    {
                        result.TrySetException(ex);
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(pixels);
                    }
                }).Forget("A photo was not encoded: ");
            }
        }
        catch (Exception ex)
        {
            for (; next < results.Length; next++) results[next].TrySetException(ex);
        }
    }

    /// <summary>PNG of what was last drawn into <paramref name="renderTexture"/>: RGBA, or RGB without an alpha channel.</summary>
    public static byte[] GeneratePNGFromRenderTexture(RenderTexture renderTexture, bool isUsingAlpha)
    {
        ThreadGuard.AssertMainThread(nameof(GeneratePNGFromRenderTexture));
        ArgumentNullException.ThrowIfNull(renderTexture);
        var pixels = ReadPicture(renderTexture, isUsingAlpha);
        try
        {
            int length = renderTexture.Width * renderTexture.Height * 4;
            return ImageCodec.EncodePng(renderTexture.Width, renderTexture.Height, pixels.AsSpan(0, length), isUsingAlpha);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }
    }

    /// <summary>
    /// The RGBA pixels the PNG of <paramref name="renderTexture"/> is made from, at the start of a pooled array (return
    /// it to the shared pool once encoded): a photo's megabytes in memory already used, not pages the system must hand
    /// over afresh for every photo. Main thread.
    /// </summary>
    private static byte[] ReadPicture(RenderTexture renderTexture, bool isUsingAlpha)
    {
        ThreadGuard.AssertMainThread(nameof(ReadPicture));
        var renderer = Graphics.Renderer ?? throw new InvalidOperationException(
            "no renderer to read the photo from: the host has not set Graphics.Renderer");
        int length = renderTexture.Width * renderTexture.Height * 4;
        var pixels = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            // Binds the texture as the render target, copies the whole of it and sets the target back to the screen.
            renderTexture.ReadPixels(pixels.AsSpan(0, length), renderer);
            if (!isUsingAlpha) FlattenOverBlack(pixels.AsSpan(0, length));
            return pixels;
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(pixels);
            throw;
        }
    }

    /// <summary>
    /// A 24-bit copy keeps the colour the target holds, which is the picture over black where the
    /// background was transparent; the read-back is straight alpha, so it is multiplied back.
    /// </summary>
    private static void FlattenOverBlack(Span<byte> rgba)
    {
        PixelMath.PremultiplyInPlace(rgba);
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    }
}
