using System.Numerics;
using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Cameras;

/// <summary>
/// A component that cameras draw: sprites, skeletons. Each camera calls <see cref="Draw"/> with the matrix
/// that takes world points (Y up) to pixels of its target (origin top-left, Y down). Lower sorting orders
/// are drawn first; equal ones in scene-tree order.
/// </summary>
public interface IWorldDrawable
{
    int SortingOrder { get; }

    /// <summary>0..31; a camera draws the layers of its <see cref="Camera.CullingMask"/>.</summary>
    int Layer => 0;

    void Draw(IRenderer renderer, Matrix3x2 worldToPixels);
}
