namespace Tervalor.Game;

/// <summary>The music source (the object tagged "MainAudio") as the battle drives it: faded out as a battle starts,
/// back in at its result or on the way to the menus.</summary>
public interface IMusicFade
{
    void FadeIn();

    void FadeOut();
}
