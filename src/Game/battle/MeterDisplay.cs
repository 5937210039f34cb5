using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The arithmetic behind the two-sided meters (power and army balance): numbers and fill steps.</summary>
public static class MeterDisplay
{
    /// <summary>
    /// <paramref name="part"/> of <paramref name="whole"/> as the meter's number: × 100, rounded half to even, in
    /// whole numbers, so that a true half such as 1 of 40 (2.5) always goes to the even side ("2") and 7 of 40
    /// (17.5) to "18", which a float share would leave to its rounding error.
    /// </summary>
    public static string Percent(int part, int whole)
    {
        if (whole <= 0)
        {
            return "0";
        }

        var scaled = 100L * part;
        var quotient = scaled / whole;
        var twice = 2L * (scaled % whole);
        if (twice > whole || (twice == whole && quotient % 2 != 0))
        {
            quotient++;
        }

        return quotient.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Moves a shown fill toward its target by at most <paramref name="maxStep"/>, landing exactly on it.</summary>
    public static float Step(float current, float target, float maxStep)
    {
        if (current == target || maxStep <= 0f)
        {
            return current;
        }

        var gap = target - current;
        return Math.Abs(gap) <= maxStep ? target : current + (Math.Sign(gap) * maxStep);
    }

    /// <summary>True when either share is not a number (0 / 0): the meters keep their last state.</summary>
    public static bool IsUndefined(float a, float b) => float.IsNaN(a) || float.IsNaN(b);

    /// <summary>Writes both numbers; a meter whose text is gone is skipped.</summary>
    public static void ShowTexts(Text? left, Text? right, string leftValue, string rightValue)
    {
        if (left.IsAlive())
        {
            left.Value = leftValue;
        }

        if (right.IsAlive())
        {
            right.Value = rightValue;
        }
    }

    /// <summary>Sets both bars' fills; a bar that is gone is skipped.</summary>
    public static void ShowFills(Image? left, Image? right, float leftFill, float rightFill)
    {
        if (left.IsAlive())
        {
            left.FillAmount = leftFill;
        }

        if (right.IsAlive())
        {
            right.FillAmount = rightFill;
        }
    }
}
