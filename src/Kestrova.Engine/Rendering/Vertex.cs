/*
 * Carries one triangle corner; the sequential layout keeps position, texture coordinate and colour
 * in declared order in memory.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrova.Engine.Rendering;

[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public Vertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
