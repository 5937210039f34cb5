using Tervalor.Engine.Input;

namespace Tervalor.Engine;

public partial class Host
{
    private InputState? input;

    /// <summary>This frame's pointer, touches, keys and text; fed by the backend, scripted by tests.</summary>
    public InputState Input => input ??= new InputState(this);
}
