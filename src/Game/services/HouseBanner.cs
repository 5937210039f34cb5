using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>The house banner: on screen while its object is active, and says so when it comes and goes.</summary>
public sealed class HouseBanner : Engine.Component
{
    public UiEvent OnShown { get; } = new();

    public UiEvent OnHidden { get; } = new();

    protected override void OnEnabled() => OnShown.Invoke(Log);

    protected override void OnDisabled() => OnHidden.Invoke(Log);
}
