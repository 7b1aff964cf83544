/*
 * Pins how ConfigValue.From makes one raw value readable as text, double and long, with zero for a
 * number that cannot be read.
 */
using Spadework.Services.Clients;

namespace Spadework.Tests.Services.Clients;

public class ConfigValueTests
{
    /// <summary>
    /// Text is kept as given: " 42 " keeps its spaces although it parses as 42. A long comes only
    /// from a whole number, so 3.0 gives 3 but 3.7 gives 0, neither cut nor rounded. A comma is no
    /// decimal point, so "1,5" gives 0.
    /// </summary>
    public static TheoryData<object, string, double, long> Conversions => new()
    {
        { "1.10", "1.10", 1.1, 0 },
        { 1.5, "1.5", 1.5, 0 },
        { 3.7, "3.7", 3.7, 0 },
        { 3.0, "3", 3.0, 3 },
        { 5L, "5", 5.0, 5 },
        { -1, "-1", -1.0, -1 },
        { " 42 ", " 42 ", 42.0, 42 },
        { "abc", "abc", 0.0, 0 },
        { "", "", 0.0, 0 },
        { "NaN", "NaN", 0.0, 0 },
        { "1,5", "1,5", 0.0, 0 },
        { true, "true", 0.0, 0 },
        { "ca-app-pub-3940256099942544/6300978111", "ca-app-pub-3940256099942544/6300978111", 0.0, 0 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_value_reads_as_each_type_or_as_that_types_zero(object value, string asString, double asDouble, long asLong)
    {
        var read = ConfigValue.From(value, ValueSource.RemoteValue);

        Assert.Equal(asString, read.StringValue);
        Assert.Equal(asDouble, read.DoubleValue);
        Assert.Equal(asLong, read.LongValue);
        Assert.Equal(ValueSource.RemoteValue, read.Source);
    }

    [Fact]
    public void Other_kinds_of_value_are_refused()
    {
        Assert.Throws<ArgumentException>(() => ConfigValue.From(new object(), ValueSource.DefaultValue));
        // An infinite double is refused outright, whereas the text "NaN" is accepted and reads as
        // 0.
        Assert.Throws<ArgumentException>(() => ConfigValue.From(double.PositiveInfinity, ValueSource.DefaultValue));
    }
}
