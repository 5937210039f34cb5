using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// Shows the readable name ("SNIPER", "TANK 3") of the unit type held by a text elsewhere (a slot's "TextType",
/// which keeps the identifier), following it as it changes.
/// </summary>
public sealed class UnitNameLabel : Component
{
    public Text? source;

    private string? shown;
    private Text? text;

    protected override void OnStart() => text = GetComponent<Text>();

    protected override void OnAfterFrame()
    {
        if (text == null || source == null || source.Value == shown)
            return;
        shown = source.Value;
        text.Value = TroopItems.DisplayNameOf(shown);
    }
}
