namespace Tervalor.Engine.UI;

/// <summary>
/// Measures text as the backend will draw it, so that layout (carets, preferred sizes, line breaks) works the same
/// headless and on screen. The backend implements it as a capability; without one
/// <see cref="EstimatedTextMeasurer"/> is used.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> (line height in the
    /// same units as the result).</summary>
    /// <param name="font">Resource path of the font; null: the default font.</param>
    float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize);
}

/// <summary>Headless measure: every character is <see cref="Advance"/> × the font size wide (narrow for spaces).</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public float Advance { get; init; } = 0.5f;

    public float MeasureWidth(ReadOnlySpan<char> text, string? font, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text)
            w += ch == ' ' ? Advance * 0.6f : Advance;
        return w * fontSize;
    }
}

/// <summary>Line breaking on word boundaries with a measurer; allocates nothing.</summary>
public static class TextLines
{
    /// <summary>Number of lines <paramref name="text"/> takes in <paramref name="width"/> (at least 1), breaking at
    /// new lines and, with <paramref name="wrap"/>, between words (a word longer than the line breaks anywhere).</summary>
    public static int Count(ITextMeasurer measurer, ReadOnlySpan<char> text, string? font, float fontSize, float width,
        bool wrap)
    {
        var lines = 0;
        while (true)
        {
            var nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            lines += wrap ? CountWrapped(measurer, line, font, fontSize, width) : 1;
            if (nl < 0)
                return lines;
            text = text[(nl + 1)..];
        }
    }

    private static int CountWrapped(ITextMeasurer m, ReadOnlySpan<char> line, string? font, float size, float width)
    {
        var count = 1;
        var start = 0;
        while (start < line.Length)
        {
            var end = FitEnd(m, line, start, font, size, width);
            if (end >= line.Length)
                break;
            count++;
            start = end;
            while (start < line.Length && line[start] == ' ')
                start++;
        }
        return count;
    }

    /// <summary>End (exclusive) of the part of <paramref name="line"/> from <paramref name="start"/> that fits.</summary>
    public static int FitEnd(ITextMeasurer m, ReadOnlySpan<char> line, int start, string? font, float size, float width)
    {
        if (m.MeasureWidth(line[start..], font, size) <= width)
            return line.Length;
        var lastBreak = -1;
        var end = start + 1;
        for (var i = start + 1; i <= line.Length; i++)
        {
            if (m.MeasureWidth(line[start..i], font, size) > width)
                break;
            end = i;
            if (i < line.Length && line[i] == ' ')
                lastBreak = i;
        }
        return lastBreak > start ? lastBreak : Math.Max(start + 1, end);
    }
}
