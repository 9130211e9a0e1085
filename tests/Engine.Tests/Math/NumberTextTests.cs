/*
 * Fixes the text form of numbers and its independence from the machine's culture. Most cases
 * compare a formatted value with literal text; the last test installs a hostile culture, formats
 * and parses under it, and then restores the previous one.
 */
using System.Globalization;
using Engine.Math;

namespace Engine.Tests.Math;

public class NumberTextTests
{
    /// <summary>
    /// Rounding to seven digits comes before the point is dropped, so 2.9999998 shows as 3, and
    /// 1234567 keeps all its digits without an exponent.
    /// </summary>
    [Theory]
    [InlineData(7.2500005f, "7.25")]
    [InlineData(7f, "7")]
    [InlineData(100000f, "100000")]
    [InlineData(1234567f, "1234567")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3.5f, "-3.5")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(0f, "0")]
    [InlineData(2.9999998f, "3")]
    public void Floats_show_at_most_seven_significant_digits_and_whole_values_without_a_point(float value, string text)
    {
        Assert.Equal(text, NumberText.Float(value));
        // Widening 0.1f gives 0.10000000149..., and the same seven-digit limit hides that tail.
        Assert.Equal(text, NumberText.Float((double)value));
    }

    // xunit sees -0 and 0 as one row, so negative zero has a test of its own
    [Fact]
    public void Negative_zero_shows_as_zero()
    {
        Assert.Equal("0", NumberText.Float(-0f));
        Assert.Equal("0", NumberText.Float(-0.0));
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(12, "12")]
    [InlineData(123, "123")]
    public void Level_numbers_are_at_least_two_digits(int value, string text) => Assert.Equal(text, NumberText.TwoDigits(value));

    [Fact]
    public void Formatting_and_parsing_ignore_the_machine_locale()
    {
        var before = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only; a clone can be edited.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        comma.NumberFormat.NegativeSign = "\u2212";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("7.25", NumberText.Float(7.25f));
            Assert.Equal("-2", NumberText.Int(-2));
            Assert.True(NumberText.TryParseFloat("7.25", out var f));
            Assert.Equal(7.25f, f);
            Assert.True(NumberText.TryParseFloat("-1e3", out f));
            Assert.Equal(-1000f, f);
            // The comma is neither a decimal point nor skipped as a group separator, which would
            // give 725.
            Assert.False(NumberText.TryParseFloat("7,25", out _));
            Assert.True(NumberText.TryParseInt("-42", out var i));
            Assert.Equal(-42, i);
            Assert.False(NumberText.TryParseInt("4.2", out _));
        }
        finally
        {
            // In a finally block, so a failed assertion cannot leave the altered culture to later
            // code.
            CultureInfo.CurrentCulture = before;
        }
    }
}
