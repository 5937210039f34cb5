namespace Tervalor.Engine;

/// <summary>
/// The "one static instance; a later copy destroys its own scene object" pattern. Call from <c>OnCreate</c>:
/// <code>if (!SingleInstance.Claim(ref instance, this)) return;</code>
/// A dead previous instance (destroyed, or left over from another host) does not count.
/// </summary>
public static class SingleInstance
{
    /// <returns>true when <paramref name="self"/> is now the instance; false when it is a later copy and its scene
    /// object has been queued for destruction (it will not start or get frames).</returns>
    public static bool Claim<T>(ref T? instance, T self, bool keepAcrossScenes = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(self);
        if (instance.IsAlive() && !ReferenceEquals(instance, self))
        {
            self.Host.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        if (keepAcrossScenes)
            self.SceneObject.KeepAcrossScenes();
        return true;
    }
}
