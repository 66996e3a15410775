namespace Kestrova.Engine.UI;

/// <summary>
/// Keys that belong to the scene while this object is shown: the keyboard navigation leaves them alone
/// (a space bar that plays an animation must not also press the focused button).
/// </summary>
public sealed class ReservedKeys : Component
{
    private static readonly List<ReservedKeys> Shown = [];

    static ReservedKeys() => LifetimeRegistry.Register(typeof(ReservedKeys), Reset, ResetOrder.Engine);

    public IReadOnlyList<Key> Keys { get; set; } = [];

    protected override void OnEnable() => Shown.Add(this);

    protected override void OnDisable() => Shown.Remove(this);

    internal static bool Holds(Key key)
    {
        foreach (var r in Shown)
            if (!r.IsDestroyed && r.IsActiveAndEnabled && r.Keys.Contains(key)) return true;
        return false;
    }

    internal static void Reset() => Shown.Clear();
}
