using Tervalor.Engine.UI;

namespace Tervalor.Engine;

public partial class Host
{
    private UiModule? ui;

    /// <summary>Canvases, layout, the event system and the UI's drawing (created on first use).</summary>
    public UiModule UI => ui ??= new UiModule(this);
}
