using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>An object kept for the whole run: the first one survives every scene change, copies in scenes
/// entered later remove themselves. The menus' click player is this object.</summary>
public sealed class DontDestroy : Component
{
    public static DontDestroy? instance => GameSession.CurrentOrNull?.keptObject;

    protected override void OnCreate() => _ = SingleInstance.Claim(ref GameSession.Of(Host).keptObject, this, keepAcrossScenes: true);

    protected override void OnDestroyed()
    {
        var session = GameSession.Of(Host);
        if (session.keptObject == this)
        {
            session.keptObject = null;
        }
    }
}
