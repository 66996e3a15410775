using Kestrova.Desktop.Cloud;
using Kestrova.Engine;

namespace Kestrova.Desktop.Preview;

/// <summary>
/// The avatar cycling through random outfits from the cloud's catalogue, dressed by the module's own
/// skeleton assembly: one avatar on a portrait screen, a wall of twelve photos on a square or wider one.
/// </summary>
public static class PreviewScene
{
    public const string Name = "Preview";

    /// <summary>
    /// Whether the first outfit is on (or dressing failed and says so). The downloads take wall-clock
    /// time, so a run that counts frames counts them from here.
    /// </summary>
    public static bool Settled { get; internal set; }

    static PreviewScene() => LifetimeRegistry.Register(typeof(PreviewScene), () => Settled = false);

    public static void Register(DemoPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        SceneManager.Register(Name, _ => Build(pack));
    }

    private static void Build(DemoPack pack)
    {
        Settled = false;
        var account = pack.Accounts().Accounts.FirstOrDefault()
            ?? throw new InvalidOperationException("the demo pack has no account to sign in with");
        var avatar = PreviewAvatar.Create(pack);
        new SceneObject("PreviewDirector").AddComponent<PreviewDirector>().Setup(avatar, account);
    }
}
