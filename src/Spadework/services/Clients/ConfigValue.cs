using System.Globalization;

namespace Spadework.Services.Clients;

/// <summary>
/// One configuration value, readable as any of three types. The value is kept as its invariant
/// text (a number as its shortest round-trip form) and each read parses that text:
/// <list type="bullet">
/// <item><see cref="StringValue"/> is the text itself, so 5 reads as "5" and 1.5 as "1.5".</item>
/// <item><see cref="DoubleValue"/> parses it as a finite decimal number ("1.10" gives 1.1), else 0.</item>
/// <item><see cref="LongValue"/> parses it as a whole number, else 0: 3.0 gives 3 but 3.7 gives 0, never a rounded 3 or 4.</item>
/// </list>
/// </summary>
public sealed class ConfigValue
{
    private const NumberStyles DoubleStyle = NumberStyles.Float;
    private const NumberStyles LongStyle = NumberStyles.Integer;

    private ConfigValue(string text, ValueSource source)
    {
        StringValue = text;
        Source = source;
    }

    /// <summary>The value of a key nobody set.</summary>
    public static ConfigValue Static { get; } = new(string.Empty, ValueSource.StaticValue);

    public string StringValue { get; }

    public ValueSource Source { get; }

    public double DoubleValue =>
        double.TryParse(StringValue, DoubleStyle, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) ? value : 0d;

    public long LongValue =>
        long.TryParse(StringValue, LongStyle, CultureInfo.InvariantCulture, out long value) ? value : 0L;

    /// <summary>A value from a string, a whole or decimal number, or a bool.</summary>
    /// <exception cref="ArgumentException">Any other kind of value.</exception>
    public static ConfigValue From(object value, ValueSource source)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new ConfigValue(ToText(value), source);
    }

    public override string ToString() => $"{StringValue} ({Source})";

    private static string ToText(object value) => value switch
    {
        string text => text,
        bool flag => flag ? "true" : "false",
        long or int or short or sbyte or ulong or uint or ushort or byte or decimal =>
            Convert.ToString(value, CultureInfo.InvariantCulture)!,
        double number => DecimalText(number),
        float number => DecimalText(number),
        _ => throw new ArgumentException($"A configuration value must be a string, a number or a bool, not {value.GetType().Name}.", nameof(value)),
    };

    private static string DecimalText(double number)
    {
        if (!double.IsFinite(number)) throw new ArgumentException("A configuration value must be a finite number.", nameof(number));
        return number.ToString("R", CultureInfo.InvariantCulture);
    }
}
