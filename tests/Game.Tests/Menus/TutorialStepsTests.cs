/*
 * Pins the rule that moves the stored tutorial step on: Complete succeeds only when the step given
 * equals the stored one, and then raises the store by one. Any other call returns false and leaves
 * the store as it was, so a screen visited early, late or twice cannot shift the count.
 */
namespace Tervalor.Game.Tests;

/// <summary>The step counter the screens share: a screen finishes only the step it stands for, once.</summary>
public sealed class TutorialStepsTests
{
    [Theory]
    [InlineData(3, TutorialSteps.TakeTroop, true, 4)]
    [InlineData(4, TutorialSteps.TakeTroop, false, 4)]
    [InlineData(2, TutorialSteps.TakeTroop, false, 2)]
    [InlineData(4, TutorialSteps.AddToTeam, true, 5)]
    [InlineData(5, TutorialSteps.GoToMissions, true, 6)]
    [InlineData(6, TutorialSteps.GoToMissions, false, 6)]
    [InlineData(-1, TutorialSteps.OpenProfile, false, -1)]
    public void A_screen_finishes_only_its_own_step(int stored, int step, bool finished, int after)
    {
        using var run = new GameRun();
        run.Store.SetInt(PersistentKeys.TutorialStep, stored);

        Assert.Equal(finished, TutorialSteps.Complete(run.Store, step));
        Assert.Equal(after, run.Store.GetInt(PersistentKeys.TutorialStep));
        // IsRunning is read after the attempt, so finishing step 5 stores 6 and already counts as
        // over. A stored -1 is not running either.
        Assert.Equal(after is >= 0 and < 6, TutorialSteps.IsRunning(run.Store));
    }

    [Fact]
    public void A_second_call_for_the_same_step_changes_nothing()
    {
        using var run = new GameRun();
        run.Store.SetInt(PersistentKeys.TutorialStep, TutorialSteps.TakeTroop);

        Assert.True(TutorialSteps.Complete(run.Store, TutorialSteps.TakeTroop));
        // The first call moved the store from 3 to 4, so step 3 no longer matches.
        Assert.False(TutorialSteps.Complete(run.Store, TutorialSteps.TakeTroop));
        Assert.Equal(TutorialSteps.AddToTeam, run.Store.GetInt(PersistentKeys.TutorialStep));
    }
}
