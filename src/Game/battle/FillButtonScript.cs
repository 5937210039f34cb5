using System.Collections;
using Tervalor.Engine;
using Tervalor.Engine.UI;

namespace Tervalor.Game;

/// <summary>
/// A slot button's cooldown: the button's own image empties and refills over the unit type's cooldown in game
/// time, the picture under "ImageSquare" is dimmed, and the button cannot be pressed meanwhile. The spawner counts
/// a slot as ready only when its image shows exactly a full fill.
/// </summary>
public class FillButtonScript : Component
{
    public const string CoolingColor = "#8C8980";
    public const string ReadyColor = "#C5BDB0";

    /// <summary>The button's own image, whose fill shows the cooldown.</summary>
    public Image? buttonImage;

    /// <summary>Fill per second of game time: 1 / cooldown.</summary>
    public float fillSpeed;

    private Routine? filling;

    /// <summary>True while a cooldown runs.</summary>
    public bool IsFilling => filling is { IsRunning: true };

    /// <summary>The spawner's cooldown gate: a slot is ready only when its own image shows exactly a full fill
    /// (before its first use and after a completed cooldown).</summary>
    public static bool IsReady(Button? button) => button.IsAlive() && button.Image is { } image && image.FillAmount == 1f;

    /// <summary>Starts the cooldown of <paramref name="button"/> for <paramref name="seconds"/> of game time.
    /// A cooldown already running starts again from empty.</summary>
    public void FillButton(Button? button, float seconds)
    {
        if (!button.IsAlive())
        {
            return;
        }

        var square = Square(button);
        if (square != null)
        {
            square.Color = GameSettings.GetColor(CoolingColor);
        }

        button.Interactable = false;
        buttonImage = button.Image;
        // A missing or zero cooldown fills at once rather than dividing by zero.
        fillSpeed = float.IsFinite(seconds) && seconds > 0f ? 1f / seconds : float.MaxValue;
        if (buttonImage != null)
        {
            buttonImage.FillAmount = 0f;
        }

        StopRoutine(filling);
        filling = StartRoutine(Fill(button, square));
    }

    private IEnumerator Fill(Button button, Image? square)
    {
        // The press's own frame does not count towards the fill.
        yield return Wait.NextFrame;
        var counter = 0f;
        while (true)
        {
            if (counter >= 1f)
            {
                if (square.IsAlive())
                {
                    square.Color = GameSettings.GetColor(ReadyColor);
                }

                if (button.IsAlive())
                {
                    button.Interactable = true;
                }

                yield break;
            }

            counter += Math.Min(fillSpeed * Time.DeltaTime, 1f);
            if (buttonImage.IsAlive())
            {
                buttonImage.FillAmount = counter;
            }

            yield return Wait.NextFrame;
        }
    }

    private static Image? Square(Button button) =>
        button.SceneObject.FindChild(GameManager.ImageSquareName)?.GetComponent<Image>();
}
