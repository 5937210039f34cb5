using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>A sound switch: the toggle below it turns all sound on or off and remembers it.</summary>
public sealed class ToogleSounds : Component
{
    public void SoundOnOff()
    {
        var toggle = SceneObject.GetComponentInChildren<Toggle>();
        if (toggle == null)
        {
            return;
        }

        Host.Store.SetInt(PersistentKeys.SoundOff, toggle.IsOn ? 0 : 1);
        Host.Audio.ListenerVolume = toggle.IsOn ? 1f : 0f;
    }
}
