using System.Collections;
using System.Globalization;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A stand-alone level bar for menu scenes: experience added with <see cref="UpdateBar"/> slides the bar to its
/// new fill over <see cref="FillSpeed"/> game seconds, the numbers counting along.
/// </summary>
public class LevelBarScript : Component
{
    // Set in the scene.
    public Image? LevelBar;
    public Text? LevelBarValue;
    public Text? ExpText;

    public int ExpValue;
    public int MaxExpValue;
    public int ExistingExp;

    /// <summary>Length of the fill animation in game seconds.</summary>
    public float FillSpeed = 0.5f;

    private Routine? filling;

    protected override void OnStart()
    {
        MaxExpValue = 2000;
        ExistingExp = 1000;
        UpdateBarValues();
    }

    public void UpdateBarValues()
    {
        SetFill(MaxExpValue > 0 ? (float)ExistingExp / MaxExpValue : 0f);
        SetValueTexts(ExistingExp, withExpText: false);
    }

    public void UpdateBar(int expIncrease)
    {
        if (MaxExpValue <= 0)
        {
            Log.Warning($"LevelBarScript: MaxExpValue is {MaxExpValue}; the bar cannot take experience.");
            return;
        }

        ExpValue += expIncrease;
        if (ExpValue < MaxExpValue)
        {
            ExistingExp += expIncrease;
        }
        else
        {
            while (ExpValue >= MaxExpValue)
            {
                ExpValue -= MaxExpValue;
            }

            ExistingExp = expIncrease;
        }

        // A new amount takes over from a slide still running.
        StopRoutine(filling);
        var current = LevelBar.IsAlive() ? LevelBar.FillAmount : 0f;
        filling = StartRoutine(FillBarOverTime(current, (float)ExistingExp / MaxExpValue, FillSpeed));
    }

    public IEnumerator FillBarOverTime(float currentFill, float targetFill, float fillSpeed)
    {
        var t = 0f;
        while (t < fillSpeed)
        {
            var fill = currentFill + (Math.Clamp(t / fillSpeed, 0f, 1f) * (targetFill - currentFill));
            SetFill(fill);

            // Less a hair, so float noise in fill × max (0.6 × 2000 = 1200.00005) does not count one up.
            var shown = (int)MathF.Ceiling((fill * MaxExpValue) - 1e-3f);
            SetValueTexts(shown, withExpText: true);
            t += Time.DeltaTime;
            yield return null;
        }

        SetFill(targetFill);
        SetValueTexts(ExistingExp, withExpText: true);
    }

    private void SetFill(float fill)
    {
        if (LevelBar.IsAlive())
        {
            LevelBar.FillAmount = fill;
        }
    }

    private void SetValueTexts(int shown, bool withExpText)
    {
        var text = shown.ToString(CultureInfo.InvariantCulture);
        if (LevelBarValue.IsAlive())
        {
            LevelBarValue.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", shown, MaxExpValue);
        }

        if (withExpText && ExpText.IsAlive())
        {
            ExpText.Value = text;
        }
    }
}
