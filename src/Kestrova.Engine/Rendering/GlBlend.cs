using RL = Raylib_cs;

namespace Kestrova.Engine.Rendering;

/// <summary>
/// GL blend factors for each <see cref="BlendMode"/>, chosen so that targets hold premultiplied colour:
/// colour and alpha get separate factors, which is what keeps a straight-alpha draw into a transparent
/// target from squaring its alpha.
/// </summary>
internal static class GlBlend
{
    public static void Apply(BlendMode mode)
    {
        const int add = RL.Rlgl.FUNC_ADD;
        switch (mode)
        {
            case BlendMode.Premultiplied:
                RL.Rlgl.SetBlendFactorsSeparate(RL.Rlgl.ONE, RL.Rlgl.ONE_MINUS_SRC_ALPHA, RL.Rlgl.ONE, RL.Rlgl.ONE_MINUS_SRC_ALPHA, add, add);
                break;
            case BlendMode.Opaque:
                RL.Rlgl.SetBlendFactorsSeparate(RL.Rlgl.SRC_ALPHA, RL.Rlgl.ZERO, RL.Rlgl.ONE, RL.Rlgl.ZERO, add, add);
                break;
            default:
                RL.Rlgl.SetBlendFactorsSeparate(RL.Rlgl.SRC_ALPHA, RL.Rlgl.ONE_MINUS_SRC_ALPHA, RL.Rlgl.ONE, RL.Rlgl.ONE_MINUS_SRC_ALPHA, add, add);
                break;
        }
        RL.Rlgl.SetBlendMode(RL.BlendMode.CustomSeparate);
    }
}
