/*
 * Builds the name window alone on a small UI rig, without booting the menu, and tests typing,
 * confirming, skipping and renaming. A tap on the field opens ScreenKeyboard.Current, typed text
 * passes through it into the field, and only a button or the confirm key closes the window and
 * stores PlayerData.Name. That name is static, so it is emptied before and after each test.
 */
namespace Dragstrip.Tests;

/// <summary>The name window on the 1024×768 rig: tapping its field, typing on the keyboard, confirming.</summary>
public sealed class NameEntryTests : IDisposable
{
    readonly UiRig rig = new();
    readonly InitialNameWindow window;
    readonly OnScreenKeyboardField field;

    public NameEntryTests()
    {
        // Must come before the window is shown: with a name already stored, the field would offer
        // that name instead of the placeholder.
        PlayerData.Name = "";
        window = MenuWindows.BuildNameWindow(new GameObject("Menu").Transform);
        rig.Host.RunFrame();
        window.Show();
        rig.Host.RunFrame();
        field = window.nameField!;
    }

    public void Dispose()
    {
        rig.Dispose();
        PlayerData.Name = "";
    }

    /// <summary>
    /// Looks the widget up under the window and holds the touch for two frames at its present
    /// position.
    /// </summary>
    void Tap(string name) => rig.Tap(window.Transform.Find(name)!.Position, 2);

    /// <summary>
    /// Goes in as text and not as key presses, so a field must be open to receive it; the two
    /// frames let it reach the field.
    /// </summary>
    void Type(string text)
    {
        rig.Host.ScriptText(rig.Host.NextFrame, text);
        rig.Host.RunFrames(2);
    }

    void Press(Key key)
    {
        rig.Host.PressKey(key);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public void The_field_shows_the_placeholder_whole_and_the_first_tap_alone_clears_it()
    {
        Assert.Equal(StringManager.Get(InitialNameWindow.PlaceholderId), field.text);
        Assert.Equal(field.text, field.placeholderDisplay!.Text);
        // The placeholder has a display of its own, so the one for typed text stays empty until
        // something is entered.
        Assert.Equal("", field.display!.Text);

        Tap("NameField");
        Assert.True(field.Enabled);
        Assert.Equal("", ScreenKeyboard.Current!.Text);
        Type("Kai");
        Press(Key.Enter);
        Assert.False(field.Enabled);
        Assert.Equal("Kai", field.text);
        // The second tap opens the keyboard on what was typed.
        Tap("NameField");
        Assert.Equal("Kai", ScreenKeyboard.Current!.Text);
    }

    [Fact]
    public void Typing_is_cut_to_the_longest_name_without_splitting_a_character_and_shown_shortened()
    {
        field.displayMaxLength = 8;
        Tap("NameField");
        Type("Alexandria-Marguerite");
        // Sixteen characters are kept: ten of "Alexandria", the hyphen and five of "Marguerite".
        Assert.Equal("Alexandria-Margu", field.text);
        Assert.Equal(MenuWindows.NameMaxLength, ScreenKeyboard.Current!.Text.Length);
        // The display limit of 8 includes the dots, so five letters and "..." are shown while the
        // field keeps the full text.
        Assert.Equal("Alexa...", field.display!.Text);

        // This leaves 15 of 16 places. The car needs two units and would make 17, so it is dropped
        // instead of being cut in half.
        Press(Key.Backspace);
        // A character of two UTF-16 units at the cut is left out whole.
        Type("🚗");
        Assert.Equal("Alexandria-Marg", field.text);
        Tap("ConfirmButton");
        Assert.Equal("Alexandria-Marg", PlayerData.Name);
    }

    [Fact]
    public void Control_characters_never_enter_the_name()
    {
        Tap("NameField");
        // Text set on the keyboard from elsewhere (a paste, a sign-in name) goes through the same rule.
        ScreenKeyboard.Current!.Text = "Ma\tya\n\u2028\u0007";
        rig.Host.RunFrames(2);
        // The tab, the line feed, the line separator U+2028 and the bell are dropped, and the
        // letters around them close up.
        Assert.Equal("Maya", field.text);
        Assert.Equal("Rin", InitialNameWindow.ChosenName("\u001bRin\r\n", ""));
    }

    [Theory]
    [InlineData(null, "Player")]
    [InlineData("", "Player")]
    [InlineData("    ", "Player")]
    [InlineData("  Zoë ", "Zoë")]
    [InlineData("سارة", "سارة")]
    [InlineData("Yuki", "Yuki")]
    public void Confirming_stores_the_typed_name_or_Player_for_nothing_spaces_or_the_placeholder(string? typed, string stored)
    {
        // Null stands for a field never touched, which still holds the placeholder; the empty
        // string opens the field and types nothing. Both must end as "Player".
        if (typed != null)
        {
            Tap("NameField");
            Type(typed);
        }
        // The Y of "Yuki" typed into the field is a letter, not the confirm key.
        Assert.True(window.GameObject.ActiveSelf);
        Tap("ConfirmButton");
        Assert.Equal(stored, PlayerData.Name);
        Assert.False(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_placeholder_typed_by_hand_counts_as_no_name()
    {
        // A placeholder as short as a name can be (the English one is longer than any name).
        window.initialName = field.placeholder = "Your name";
        Tap("NameField");
        Type("Your name");
        Tap("ConfirmButton");
        Assert.Equal("Player", PlayerData.Name);
    }

    [Fact]
    public void The_Y_key_confirms_only_while_no_field_is_being_typed_in()
    {
        Tap("NameField");
        // The key and the letter are queued for the same frame, as a real keyboard delivers them,
        // so the confirm key is tested while the field is taking text.
        rig.Host.ScriptKey(rig.Host.NextFrame, Key.Y);
        Type("Y");
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("Y", field.text);
        Press(Key.Enter);
        // The same key now confirms, because Enter has ended the typing.
        Press(Key.Y);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.Equal("Y", PlayerData.Name);
    }

    [Fact]
    public void The_back_key_leaves_the_window_up_and_Escape_while_typing_only_closes_the_keyboard()
    {
        Press(Key.Escape);
        Assert.True(window.GameObject.ActiveSelf);
        Tap("NameField");
        Type("Ines");
        Press(Key.Escape);
        Assert.False(field.Enabled);
        Assert.Null(ScreenKeyboard.Current);
        Assert.Equal("Ines", field.text);
        Assert.True(window.GameObject.ActiveSelf);
        // Skipping ignores what was typed: the field holds "Ines", yet the default name is stored.
        Tap("SkipButton");
        Assert.Equal("Player", PlayerData.Name);
    }

    [Fact]
    public void A_player_with_a_name_finds_it_in_the_field_to_edit()
    {
        // The constructor has already shown the window for a first name, so it is closed before
        // being opened again for a rename.
        window.Hide();
        PlayerData.Name = "Zoë";
        bool closed = false;
        window.ShowForRename(() => closed = true);
        rig.Host.RunFrame();
        Assert.Equal("Zoë", field.display!.Text);
        Tap("NameField");
        // One backspace removes the whole "ë", leaving "Zo" for the new letter.
        Press(Key.Backspace);
        Type("e");
        Tap("ConfirmButton");
        Assert.Equal("Zoe", PlayerData.Name);
        Assert.True(closed);
    }

    [Fact]
    public void The_caret_blinks_after_a_left_to_right_name_and_before_a_right_to_left_one()
    {
        Tap("NameField");
        var caret = field.caret!;
        Type("Zoë");
        Assert.True(caret.Transform.LocalPosition.X > 0f);
        bool seenOn = false, seenOff = false;
        // Seventy frames are enough to see the caret both on and off; a single frame could show
        // only one of the two.
        for (int i = 0; i < 70; i++)
        {
            rig.Host.RunFrame();
            seenOn |= caret.Enabled;
            seenOff |= !caret.Enabled;
        }
        Assert.True(seenOn && seenOff);
        // Three backspaces empty the field, so the direction of the next name is not affected by
        // the Latin letters.
        Press(Key.Backspace);
        Press(Key.Backspace);
        Press(Key.Backspace);
        Type("سارة");
        Assert.True(caret.Transform.LocalPosition.X < 0f);
        Press(Key.Enter);
        Assert.False(caret.Enabled);
    }

    // A change of name from the options offered "Skip", which set the name back to "Player".
    [Fact]
    public void Opened_for_a_change_of_name_the_window_offers_cancel_and_cancelling_keeps_the_name()
    {
        TMPStringLabel skip = window.skipLabel!;
        Assert.Equal(InitialNameWindow.SkipId, skip.id);
        window.Hide();
        PlayerData.Name = "Zoe";
        bool closed = false;
        window.ShowForRename(() => closed = true);
        rig.Host.RunFrame();
        Assert.Equal(InitialNameWindow.CancelId, skip.id);
        // The same button acts by the way the window was opened: after ShowForRename it runs the
        // callback and leaves the name alone, after Show it stores the default name.
        Tap("SkipButton");
        Assert.True(closed);
        Assert.Equal("Zoe", PlayerData.Name);
        // Shown again for a first name, it skips as before (a click once the one that closed it is past).
        window.Show();
        rig.Host.RunSeconds(STouchSCamController.GuardSeconds);
        Assert.Equal(InitialNameWindow.SkipId, skip.id);
        Tap("SkipButton");
        Assert.Equal(InitialNameWindow.DefaultName, PlayerData.Name);
    }
}
