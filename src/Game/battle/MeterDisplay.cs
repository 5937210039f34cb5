using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The arithmetic behind the two-sided meters (power and army balance): numbers and fill steps.</summary>
public static class MeterDisplay
{
    /// <summary>A share 0 … 1 as the meter's number: × 100, rounded half to even ("35" for 0.35).</summary>
    public static string Percent(float share) =>
        ((int)Math.Round(share * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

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
