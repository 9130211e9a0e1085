namespace Engine.Storage;

/// <summary>One typed setting. A read of another type than the stored one gets the caller's default.</summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    readonly int intValue;
    readonly float floatValue;
    readonly string? text;

    SettingValue(SettingKind kind, int i, float f, string? s)
    {
        Kind = kind;
        intValue = i;
        floatValue = f;
        text = s;
    }

    public SettingKind Kind { get; }

    public static bool operator ==(SettingValue a, SettingValue b) => a.Equals(b);
    public static bool operator !=(SettingValue a, SettingValue b) => !a.Equals(b);

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0, null);
    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);
    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public int Int => intValue;
    public float Float => floatValue;
    public string Text => text ?? "";

    /// <summary>The value boxed, for listeners and the trace.</summary>
    public object Boxed() => Kind switch
    {
        SettingKind.Int => intValue,
        SettingKind.Float => floatValue,
        _ => Text,
    };

    public bool Equals(SettingValue other) => Kind == other.Kind && Kind switch
    {
        SettingKind.Int => intValue == other.intValue,
        // Bitwise, so NaN equals itself and 0 differs from -0: a rewrite is skipped only when nothing would change.
        SettingKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(text, other.text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is SettingValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, intValue, floatValue, text);
    public override string ToString() => $"{Kind}:{Boxed()}";
}
