using Tervalor.Engine;
using Tervalor.Engine.UI;
using Tervalor.Game.Tests.Battle;

namespace Tervalor.Game.Tests.GameOver;

/// <summary>The result panel of a real battle, read by the object paths the game itself uses.</summary>
internal static class ResultPanel
{
    public static readonly string[] Counters = ["Soldiers", "Vehicles", "LightArmored", "HeavyArmored", "Aircrafts", "Ballistics"];

    public static Text Text(this BattleScene battle, string path) =>
        battle.Host.FindByPath(path, includeInactive: true)?.GetComponent<Text>()
        ?? throw new InvalidOperationException($"No text at \"{path}\".");

    public static string Value(this BattleScene battle, string path) => battle.Text(path).Value;

    public static SceneObject Panel(this BattleScene battle, string child) =>
        battle.Host.FindByPath("PanelGameOver/" + child, includeInactive: true)
        ?? throw new InvalidOperationException($"No \"{child}\" on the result panel.");

    /// <summary>Which of continue, claim and double experience the panel offers.</summary>
    public static (bool Continue, bool Claim, bool Double) Buttons(this BattleScene battle) =>
        (battle.Panel("ButtonContinue").ActiveSelf, battle.Panel("ButtonClaim").ActiveSelf, battle.Panel("ButtonDoubleExp").ActiveSelf);

    public static ExpBarScript Bar(this BattleScene battle) => battle.Panel("ExpBar").GetComponent<ExpBarScript>()!;

    /// <summary>Clicks a panel button with the pointer.</summary>
    public static void ClickPanel(this BattleScene battle, string button) => battle.Click(battle.Panel(button));
}

/// <summary>A stand-in for the music source: records what the battle tells it.</summary>
internal sealed class MusicLog : Component, IMusicFade
{
    public List<string> Calls { get; } = [];

    public void FadeIn() => Calls.Add(nameof(FadeIn));

    public void FadeOut() => Calls.Add(nameof(FadeOut));
}
