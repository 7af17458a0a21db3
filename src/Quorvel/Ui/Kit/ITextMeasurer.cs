namespace Quorvel.Ui.Kit;

/// <summary>
/// Measures a run of text at a size in canvas units. The host measures with the real font;
/// headless tests use a fixed-advance measurer.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float size);

    /// <summary>Distance between baselines of wrapped lines.</summary>
    float LineHeight(float size);
}

/// <summary>Every character as wide as it is tall, Latin half as wide: close enough to CJK for layout tests.</summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text) w += c < 0x2E80 ? size * 0.5f : size;
        return w;
    }

    public float LineHeight(float size) => size * 1.25f;
}
