/*
 * Types names into the main menu's editor and checks the verdict, the message and what is stored.
 * The MainMenu helper opens the editor, types and presses, and the remote word list is put into
 * the store before the menu starts. Saving is tried with the button and with Enter, and a
 * following run shows that the name lasts. The built-in word list is then checked directly, since
 * its entries go through the same SanitizeInput idea of what a word is.
 */
using Tervalor.Engine.Input;
using Tervalor.Engine.UI;

namespace Tervalor.Game.Tests;

/// <summary>
/// The name editor of the main menu: the forbidden-word test (built-in list and the remote list with its empty
/// pieces), the length rule through the save button, and what saving stores.
/// </summary>
public sealed class ProfileNameTests
{
    private const string Field = MainMenu.NameEditor + LoginSceneScript.InputFieldName;
    private const string Save = MainMenu.NameEditor + LoginSceneScript.ButtonSaveName;
    private const string Message = MainMenu.NameEditor + LoginSceneBuilder.TextBadWordName;

    /// <summary>
    /// The length is judged without the outer spaces, so "   Bob   " is as short as "Bob".
    /// Separators do not hide a word: "a.n.g.r.y" counts as "angry" and "top-gun" holds "gun". An
    /// empty piece in the remote list, as in "tank,,gun" or the " - " that has no letters or
    /// digits, refuses even "Bobby", because every text contains the empty text.
    /// </summary>
    [Theory]
    [InlineData("Bob", "", LoginSceneScript.ShortNameMessage)]
    [InlineData("   Bob   ", "", LoginSceneScript.ShortNameMessage)]
    [InlineData("Bobby", "", null)]
    [InlineData("Adultman", "", LoginSceneScript.BadWordMessage)]
    [InlineData("Angry Tiger", "", LoginSceneScript.BadWordMessage)]
    [InlineData("a.n.g.r.y", "", LoginSceneScript.BadWordMessage)]
    [InlineData("TankHero", "", null)]
    [InlineData("top-gun", "", null)]
    [InlineData("TankHero", "tank,gun", LoginSceneScript.BadWordMessage)]
    [InlineData("top-gun", "tank,gun", LoginSceneScript.BadWordMessage)]
    [InlineData("Bobby", "tank,gun", null)]
    [InlineData("Bobby", "tank,,gun", LoginSceneScript.BadWordMessage)]
    [InlineData("Bobby", "tank, - ,gun", LoginSceneScript.BadWordMessage)]
    [InlineData("Sniper Knight", "", null)]
    public void The_typed_name_decides_the_message_and_the_save_button(string name, string remote, string? message)
    {
        using var menu = new MainMenu(s => s.SetString(PersistentKeys.blockBadWord, remote));
        menu.OpenNameEditor();

        menu.TypeName(name);

        Assert.Equal(name, menu.Get<InputField>(Field).Text);
        // The save button and the message are opposites: a name is either accepted and can be
        // saved, or refused with a reason shown and a warning logged.
        Assert.Equal(message == null, menu.Usable(Save));
        Assert.Equal(message != null, menu.Shown(Message));
        if (message != null)
        {
            Assert.Equal(message, menu.Get<Text>(Message).Value);
            var log = message == LoginSceneScript.BadWordMessage ? LoginSceneScript.BadWordLog : LoginSceneScript.ShortNameLog;
            Assert.Contains(log, menu.Host.Log.Warnings);
        }
    }

    [Fact]
    public void A_saved_name_loses_its_outer_spaces_and_shows_everywhere()
    {
        using var menu = new MainMenu();
        menu.OpenNameEditor();
        menu.TypeName("  Bobby  ");

        menu.Press(Save);

        Assert.Equal("Bobby", menu.Store.GetString(PersistentKeys.PlayerName));
        Assert.False(menu.Shown("Canvas/PanelProfile/ImgEditName"));
        Assert.Equal("Bobby", menu.Get<Text>(MainMenu.TopBar + TutorialScript.ButtonProfileName + "/TextPlayerNameMain").Value);
        Assert.Equal("Bobby", menu.Get<Text>(MainMenu.Profile + "Frame/" + LoginSceneScript.TextProfileName).Value);

        // The next visit finds it where it was left.
        using var next = new MainMenu(run: menu.Run.NextRun());
        Assert.Equal("Bobby", next.Get<Text>(MainMenu.TopBar + TutorialScript.ButtonProfileName + "/TextPlayerNameMain").Value);
        // The editor is not opened in this run, so the field must already have been filled from
        // the stored name.
        Assert.Equal("Bobby", next.Get<InputField>(Field).Text);
    }

    [Fact]
    public void Enter_saves_an_accepted_name_and_does_nothing_for_a_refused_one_and_Escape_backs_out()
    {
        using var menu = new MainMenu(s => s.SetInt(PersistentKeys.TutorialStep, TutorialSteps.Finished));
        menu.OpenNameEditor();
        menu.TypeName("Bob");
        menu.TapKey(Key.Enter);
        // Three letters are too few, so Enter leaves the editor open and the store empty.
        Assert.True(menu.Shown("Canvas/PanelProfile/ImgEditName"));
        Assert.Equal("", menu.Store.GetString(PersistentKeys.PlayerName));

        menu.TypeName("Bobby");
        menu.TapKey(Key.Enter);
        Assert.Equal("Bobby", menu.Store.GetString(PersistentKeys.PlayerName));
        Assert.False(menu.Shown("Canvas/PanelProfile/ImgEditName"));

        // The editor is already closed by the save, so this Escape acts on the profile panel
        // behind it.
        menu.TapKey(Key.Escape);
        Assert.False(menu.Shown("Canvas/PanelProfile"));
    }

    [Fact]
    public void The_built_in_list_is_lower_case_long_enough_to_match_and_holds_the_ordinary_words()
    {
        var entries = BadWordList.Entries;
        Assert.InRange(entries.Count, 1200, 1500);
        Assert.All(entries, e =>
        {
            Assert.Equal(e.ToLowerInvariant(), e);
            Assert.InRange(e.Length, 3, 19);
            // Length is checked again after cleaning, because an entry made mostly of signs could
            // shrink to nothing and then match every name.
            Assert.True(LoginSceneScript.SanitizeInput(e).Length >= 3, e);
        });
        Assert.Contains("adult", entries);
        Assert.Contains("angry", entries);
        // Cleaning lowers the case and drops the hyphen and the space, but keeps digits.
        Assert.Equal("bigboss99", LoginSceneScript.SanitizeInput("Big-Boss 99"));
    }
}
