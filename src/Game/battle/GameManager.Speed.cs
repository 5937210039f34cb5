using Tervalor.Engine;

namespace Tervalor.Game;

/// <summary>
/// The battle's speed: 1×, 2× or 3×, run as more whole game frames per real frame at the game's own time scale, so
/// that a faster battle plays out exactly as a normal one, only sooner. Every battle starts at 1×; the result and
/// leaving the battle go back to 1×.
/// </summary>
public partial class GameManager
{
    /// <summary>The speeds the player can choose, slowest first.</summary>
    public static IReadOnlyList<int> GameSpeeds { get; } = [1, 2, 3];

    public static int MaxGameSpeed => GameSpeeds[^1];

    /// <summary>The battle's speed now.</summary>
    public int GameSpeed => Host.Time.Speed;

    /// <summary>The speed as the screen shows it ("2×").</summary>
    public static string SpeedText(int speed) => speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×";

    /// <summary>Sets the speed (kept within the choices); refused once the battle is over, which stays at 1×.</summary>
    public void SetGameSpeed(int speed)
    {
        if (gameOver)
        {
            return;
        }

        Host.Time.Speed = Math.Clamp(speed, GameSpeeds[0], MaxGameSpeed);
    }

    /// <summary>The speed button: 1× → 2× → 3× → 1×.</summary>
    public void CycleGameSpeed() => SetGameSpeed(GameSpeed >= MaxGameSpeed ? GameSpeeds[0] : GameSpeed + 1);

    public void FasterGame() => SetGameSpeed(GameSpeed + 1);

    public void SlowerGame() => SetGameSpeed(GameSpeed - 1);

    // The menus and the next battle run at 1×.
    private void ResetGameSpeed() => Host.Time.Speed = 1;

    protected override void OnDestroyed()
    {
        if (GameSession.Of(Host).gameManager == this)
        {
            ResetGameSpeed();
        }
    }
}
