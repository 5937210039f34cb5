using System.Numerics;
using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// Keeps a map with many flags cheap: every <see cref="timeInterval"/> seconds the flags (objects tagged "SetFlag")
/// farther than <see cref="distance"/> from the main camera are switched off, and those switched off that have come
/// back within it are switched on again. A flag switched off draws nothing and is out of the physics world.
/// <para>When a flag list arrives, thousands of flags appear in one frame: the far ones are switched off in that same
/// frame, before it is drawn, so the map never draws them all at once.</para>
/// </summary>
public sealed class FlagOptimisation : Component
{
    public List<SceneObject> passiveFlags = [];
    public float distance = 10f;
    public float timeInterval = 0.1f;

    private readonly List<SceneObject> found = [];
    private int objectsSeen;

    protected override void OnStart()
    {
        passiveFlags.Clear();
        CallRepeating(nameof(SetPassiveFlags), timeInterval, timeInterval);
        CallRepeating(nameof(SetActiveFlags), timeInterval, timeInterval);
    }

    protected override void OnAfterFrame()
    {
        // New objects (a flag load, most likely) since the last frame: look at once rather than at the next pass.
        var objects = Host.ObjectCount;
        if (objects > objectsSeen)
        {
            SetPassiveFlags();
        }

        objectsSeen = Host.ObjectCount;
    }

    public void SetPassiveFlags()
    {
        if (!CameraAt(out var camera))
        {
            return;
        }

        Host.FindAllWithTag(Tags.SetFlag, found);
        foreach (var flag in found)
        {
            if (Far(flag, camera) > distance)
            {
                passiveFlags.Add(flag);
                flag.SetActive(false);
            }
        }

        found.Clear();
    }

    public void SetActiveFlags()
    {
        if (!CameraAt(out var camera))
        {
            return;
        }

        for (var i = passiveFlags.Count - 1; i >= 0; i--)
        {
            var flag = passiveFlags[i];
            if (!flag.IsAlive())
            {
                // Gone with a scene change: nothing to bring back.
                RemoveAt(i);
                continue;
            }

            if (Far(flag, camera) < distance)
            {
                RemoveAt(i);
                flag.SetActive(true);
            }
        }
    }

    // The entries after i were looked at already, so the last one may take i's place: no shifting of thousands.
    private void RemoveAt(int i)
    {
        var last = passiveFlags.Count - 1;
        passiveFlags[i] = passiveFlags[last];
        passiveFlags.RemoveAt(last);
    }

    private bool CameraAt(out Vector2 position)
    {
        var camera = Host.Rendering.MainCamera;
        if (camera == null)
        {
            position = default;
            return false;
        }

        var p = camera.Transform.Position;
        position = new Vector2(p.X, p.Y);
        return true;
    }

    private static float Far(SceneObject flag, Vector2 camera)
    {
        var p = flag.Transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), camera);
    }
}
