namespace Yumlira.Engine;

/// <summary>A change of a <see cref="Bindable{T}"/>: the value before and the value now.</summary>
public readonly record struct ValueChangedEvent<T>(T OldValue, T NewValue);

/// <summary>
/// A value that tells who shows it when it changes, so a label is bound once to what it shows
/// instead of being redrawn by hand wherever the value is written. Setting the value it already
/// has tells no one. Views bind through <see cref="Behaviour.Bind{T}"/>, which lets go when the
/// view is destroyed.
/// </summary>
public sealed class Bindable<T>
{
    T value;

    public Bindable(T initial = default!) => value = initial;

    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            var old = this.value;
            this.value = value;
            ValueChanged?.Invoke(new ValueChangedEvent<T>(old, value));
        }
    }

    /// <summary>Raised after every change, with the old and the new value.</summary>
    public event Action<ValueChangedEvent<T>>? ValueChanged;

    /// <summary>Subscribes to the changes; with <paramref name="runOnceImmediately"/> the handler also runs now, from the default value.</summary>
    public void BindValueChanged(Action<ValueChangedEvent<T>> onChange, bool runOnceImmediately = false)
    {
        ValueChanged += onChange;
        if (runOnceImmediately) onChange(new ValueChangedEvent<T>(default!, value));
    }

    public void UnbindValueChanged(Action<ValueChangedEvent<T>> onChange) => ValueChanged -= onChange;

    /// <summary>How many handlers listen (a destroyed view leaves none behind).</summary>
    public int Subscribers => ValueChanged?.GetInvocationList().Length ?? 0;

    public override string ToString() => value?.ToString() ?? "";
}
