using Tervalor.Engine.Rendering;

namespace Tervalor.Engine;

public partial class Host
{
    private RenderingModule? rendering;

    /// <summary>Sprites, cameras and the frame's draw list (created on first use).</summary>
    public RenderingModule Rendering => rendering ??= new RenderingModule(this);

    /// <summary>The size of the game's view in pixels, as the backend reports it.</summary>
    public Screen Screen => Rendering.Screen;
}
