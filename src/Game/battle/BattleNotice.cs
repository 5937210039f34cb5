using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>A short line in the middle of the battle screen that says what a key just switched ("2× SPEED"), shown
/// for <see cref="ShowSeconds"/> of real time and then faded out.</summary>
public sealed class BattleNotice : Component
{
    public const float ShowSeconds = 1.4f;
    public const float FadeSeconds = 0.4f;

    // Set in the scene.
    public Text? text;
    public CanvasGroup? group;

    private float left;

    /// <summary>The line showing now ("" when none).</summary>
    public string Showing => left > 0f && text.IsAlive() ? text.Value : "";

    /// <summary>Shows <paramref name="line"/> on the battle screen of <paramref name="host"/>, if it has one.</summary>
    public static void Show(Host host, string line)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.FindComponent<BattleNotice>()?.Say(line);
    }

    public void Say(string line)
    {
        if (text.IsAlive())
        {
            text.Value = line;
        }

        left = ShowSeconds;
        Apply();
    }

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left = Math.Max(0f, left - Time.UnscaledDeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (group.IsAlive())
        {
            group.Alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        }
    }
}
