using Kestrova.Engine.Rendering;

namespace Kestrova.Engine.Window;

/// <summary>What one frame callback gets: the renderer aimed at the logical frame, this frame's input and timing.</summary>
public readonly record struct WindowFrame(IRenderer Renderer, FrameInput Input, float DeltaSeconds, long Index, Letterbox Letterbox);
