/*
 * Wraps greedily: words join the current line until the caller's measure function reports it too
 * wide.
 */
namespace Tervalor.Engine.Raylib;

/// <summary>Splits text into lines at line breaks and, when a width is given, between words.</summary>
public static class TextLayout
{
    public static void Lines(string text, float maxWidth, Func<string, float> measure, List<string> output)
    {
        output.Clear();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || maxWidth <= 0 || measure(raw) <= maxWidth)
            {
                output.Add(raw);
                continue;
            }
            var current = "";
            foreach (var word in raw.Split(' '))
            {
                // With width 5 and one unit per character, "aa bbb" measures 6, so "aa" is emitted
                // and "bbb" starts the next line.
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A single word wider than the limit stays whole on its own line.
                if (current.Length > 0 && measure(candidate) > maxWidth)
                {
                    output.Add(current);
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            output.Add(current);
        }
    }
}
