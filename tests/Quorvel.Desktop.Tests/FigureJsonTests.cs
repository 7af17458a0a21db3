/*
 * Compares what FigureJson.Write makes of a dictionary with what JsonSerializer makes of the same
 * one, so the expected line is computed during the run. The first test compares text, the second
 * the type of exception thrown, and the third covers a value the writer turns away. The serializer
 * options are the one thing the tests share.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The benchmark's JSON line is written value by value for the native build; the scripts that
/// read it were written against the serializer's line, so it must stay that line to the byte.
/// </summary>
public class FigureJsonTests
{
    /// <summary>
    /// Naming the resolver keeps these options working by reflection even where a project switches
    /// that default off.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    [Fact]
    public void Every_kind_of_figure_is_written_as_the_serializer_wrote_it()
    {
        // The awkward cases lie in the numbers and the text: -0.0 keeps its sign, 250.0 loses its
        // fraction, 0.1f must not widen to 0.10000000149011612, and the default encoder escapes
        // quotes, <, >, & and non-ASCII characters.
        var figures = new Dictionary<string, object?>
        {
            ["frames"] = 3,
            ["min"] = int.MinValue,
            ["bytes"] = long.MaxValue,
            ["source"] = "存档 \"10×\" <b>&\n\u0001 😀",
            ["held"] = true,
            ["none"] = null,
            ["tenth"] = 0.1,
            ["third"] = 1.0 / 3,
            ["whole"] = 250.0,
            ["negativeZero"] = -0.0,
            ["large"] = 1.7976931348623157e308,
            ["tiny"] = double.Epsilon,
            ["float"] = 0.1f,
            ["window"] = new[] { 540, 960 },
            ["samples"] = new List<double> { 0.25, 3 },
            ["empty"] = Array.Empty<int>(),
            ["maybe"] = (double?)null,
            ["goals"] = new Dictionary<string, object?>
            {
                ["restShare"] = new Dictionary<string, object?> { ["figure"] = 0.006, ["anchor"] = null, ["met"] = false, ["unit"] = "%" },
                ["empty"] = new Dictionary<string, object?>(),
            },
        };

        Assert.Equal(JsonSerializer.Serialize(figures, Reflection), FigureJson.Write(figures));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_figure_that_is_no_number_fails_as_the_serializer_failed(double figure)
    {
        var figures = new Dictionary<string, object?> { ["ms"] = figure };

        Assert.Equal(
            Assert.ThrowsAny<Exception>(() => JsonSerializer.Serialize(figures, Reflection)).GetType(),
            Assert.ThrowsAny<Exception>(() => FigureJson.Write(figures)).GetType());
    }

    [Fact]
    public void A_figure_of_a_kind_it_cannot_write_is_refused_by_name()
    {
        // Here the writer is narrower than the serializer, which can write a TimeSpan.
        var e = Assert.Throws<NotSupportedException>(() => FigureJson.Write(new Dictionary<string, object?> { ["when"] = TimeSpan.Zero }));
        Assert.Contains(nameof(TimeSpan), e.Message);
    }
}
