using System.Collections;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>Frees memory every <see cref="cleanInterval"/> game seconds for as long as its scene lives: a full
/// collection, then the pictures and sounds nothing uses any more are let go (they load again when asked for).</summary>
public sealed class MemoryCleaner : Component
{
    public float cleanInterval = 40f;

    protected override void OnStart()
    {
        Host.Resources.UnloadUnused();
        StartRoutine(Clean());
    }

    private IEnumerator Clean()
    {
        while (true)
        {
            yield return Wait.Seconds(cleanInterval);
            CleanMemory();
            yield return Wait.NextFrame;
        }
    }

    public void CleanMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Host.Resources.UnloadUnused();
    }
}
