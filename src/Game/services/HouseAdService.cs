using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// The game's own ad service: it needs no set-up and no connection, so it is ready as soon as the run's ad manager
/// starts, and says so once.
/// </summary>
public sealed class HouseAdService : Component
{
    public UiEvent OnInitialized { get; } = new();

    public bool IsInitialized { get; private set; }

    protected override void OnStart()
    {
        IsInitialized = true;
        OnInitialized.Invoke(Log);
    }
}
