namespace Keyfall.Engine.Tweening;

/// <summary>
/// Tweens a value read and written through a getter and a setter: start + (end − start) × ease,
/// the start read by the getter when the tween starts, the exact end written at the end.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = end;
    }

    public T EndValue { get; }
    /// <summary>The value read when the tween started (default before that).</summary>
    public T StartValue => _start;

    protected override void ReadStartValues() => _start = _getter();

    protected override void Apply(float eased, bool done) => _setter(done ? EndValue : _lerp(_start, EndValue, eased));
}
