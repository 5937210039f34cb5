/*
 * Fixes both end points of the fade once in OnStart, then lets a routine move the alpha between
 * them frame by frame, so changing fadeIn afterwards has no effect.
 */
using System.Collections;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>Fades the canvas group on its object in (to alpha 1) or out (to 0) over <see cref="fadeDuration"/>
/// game seconds, from the alpha the group has when it starts.</summary>
public sealed class ImageFader : Component
{
    public const string NoGroupError = "ImageFader needs a CanvasGroup on its object";

    public float fadeDuration = 1f;
    public bool fadeIn = true;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// The alpha the fade began from; it stays fixed while the group's own alpha moves, since each
    /// step is computed from it.
    /// </summary>
    public float currentAlpha;
    public float targetAlpha;

    protected override void OnStart()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup == null)
        {
            Log.Error($"{NoGroupError} (\"{Name}\").");
            return;
        }

        currentAlpha = canvasGroup.Alpha;
        targetAlpha = fadeIn ? 1f : 0f;
        if (fadeDuration <= 0f)
        {
            canvasGroup.Alpha = targetAlpha;
            return;
        }

        StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        var elapsed = 0f;
        while (elapsed < fadeDuration)
        {
            if (!canvasGroup.IsAlive())
            {
                yield break;
            }

            // From 0.2 to 1 over 2 seconds, 0.5 seconds in: 0.2 + 0.8 * 0.5 / 2 = 0.4.
            canvasGroup.Alpha = currentAlpha + ((targetAlpha - currentAlpha) * elapsed / fadeDuration);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        // The loop ends without writing a value for the full duration, so the exact target is set
        // here.
        if (canvasGroup.IsAlive())
        {
            canvasGroup.Alpha = targetAlpha;
        }
    }
}
