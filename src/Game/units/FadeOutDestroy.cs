/*
 * Records the child sprites and their colours once at start, then recomputes each colour every
 * frame from that record and the game time, so no rounding builds up.
 */
using Tervalor.Engine;
using Tervalor.Engine.Rendering;

namespace Tervalor.Game;

/// <summary>A wreck stays as it fell for 7 s, then fades to nothing over <see cref="fadeDuration"/> and is removed.</summary>
public sealed class FadeOutDestroy : Component
{
    public const float Delay = 7f;

    public float fadeDuration = 1f;
    private readonly List<SpriteRenderer> spriteRenderers = [];
    /// <summary>
    /// Filled in the order of spriteRenderers; index i in both lists means the same sprite.
    /// </summary>
    private readonly List<Color> initialColors = [];
    private double fadeStartTime;

    protected override void OnStart()
    {
        SceneObject.GetComponentsInChildren(spriteRenderers, includeInactive: true);
        initialColors.Clear();
        foreach (var r in spriteRenderers)
            initialColors.Add(r.Color);
        fadeStartTime = Time.GameTime + Delay;
    }

    protected override void OnFrame()
    {
        // Negative during the delay: 2 s after the start it is -5, which at the default duration
        // clamps to t = 0, the starting colour.
        var elapsed = (float)(Time.GameTime - fadeStartTime);
        if (elapsed >= fadeDuration)
        {
            Destroy(SceneObject);
            return;
        }
        var t = Math.Clamp(fadeDuration > 0f ? elapsed / fadeDuration : 1f, 0f, 1f);
        for (var i = 0; i < spriteRenderers.Count; i++)
        {
            // A sprite destroyed early is skipped, not removed, so the indices still match.
            if (spriteRenderers[i].IsAlive())
                spriteRenderers[i].Color = Color.Lerp(initialColors[i], Color.Clear, t);
        }
    }
}
