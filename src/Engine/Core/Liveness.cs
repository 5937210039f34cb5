using System.Diagnostics.CodeAnalysis;

namespace Tervalor.Engine;

/// <summary>
/// The one rule for references: a scene object or component that has been destroyed (or whose host has shut
/// down) counts as none. Write <c>if (target.IsAlive())</c> instead of <c>target != null</c>, and
/// <c>target.OrNone()?.…</c> where a chain should stop at a dead reference.
/// </summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is { IsDestroyed: false };

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is { IsDestroyed: false };

    public static SceneObject? OrNone(this SceneObject? obj) => obj.IsAlive() ? obj : null;

    public static T? OrNone<T>(this T? component) where T : Component => component.IsAlive() ? component : null;
}
