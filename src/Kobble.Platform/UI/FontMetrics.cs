namespace Kobble.Platform.UI;

/// <summary>Measures text for layout. The desktop host supplies its font's metrics; headless runs use a fixed advance.</summary>
public interface IFontMetrics
{
    /// <summary>The width of a run of text at a font size (both in the same units).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character advances the same fraction of the font size: predictable layout for tests.</summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public float Advance { get; init; } = 0.5f;
    public float BoldAdvance { get; init; } = 0.55f;
    public float LineSpacing { get; init; } = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? BoldAdvance : Advance);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}

/// <summary>The runtime's text measurer (a runtime service: <c>rt.GetService&lt;UiFonts&gt;().Metrics</c>).</summary>
public sealed class UiFonts
{
    public IFontMetrics Metrics { get; set; } = new FixedAdvanceFontMetrics();
}
