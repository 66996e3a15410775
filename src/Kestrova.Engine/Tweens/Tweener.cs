namespace Kestrova.Engine.Tweens;

/// <summary>Animates one value from what it is when the tween starts to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T from = default!;
    private T to;
    private bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp;
        this.to = to;
    }

    public T StartValue => from;
    public T EndValue => to;

    /// <summary>Starts from <paramref name="value"/> instead of the current value.</summary>
    public Tweener<T> From(T value)
    {
        ThrowIfStarted("change the start value");
        from = value;
        fromSet = true;
        return this;
    }

    private protected override void Startup()
    {
        if (!fromSet) from = getter();
    }

    private protected override void Apply(double position, bool fromRewind)
    {
        if (IsGone(target)) return;
        setter(lerp(from, to, Eased(position)));
    }
}
