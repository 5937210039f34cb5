using System.Collections;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Shows the object's children one after another, each for <see cref="activationDelay"/> seconds, round
/// and round for as long as the object lives (the pulse of the player's home marker).</summary>
public sealed class FlagMaskScript : Component
{
    public float activationDelay = 0.1f;

    protected override void OnStart()
    {
        if (SceneObject.ChildCount > 0)
        {
            StartRoutine(Cycle());
        }
    }

    private IEnumerator Cycle()
    {
        var wait = Wait.Seconds(activationDelay);
        while (true)
        {
            for (var i = 0; i < SceneObject.ChildCount; i++)
            {
                var child = SceneObject.GetChild(i);
                child.SetActive(true);
                yield return wait;
                if (child.IsAlive())
                {
                    child.SetActive(false);
                }
            }

            // Children may all have gone since: wait a frame rather than spin.
            if (SceneObject.ChildCount == 0)
            {
                yield return Wait.NextFrame;
            }
        }
    }
}
