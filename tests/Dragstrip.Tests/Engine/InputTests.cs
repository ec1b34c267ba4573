/*
 * Feeds scripted pointer, key, text and wheel input to a headless host and reads it back through
 * Input, frame by frame. Frames count from 1, so an event scripted for frame 1 shows after the
 * first RunFrame. Two neighbours of Input are covered as well: native messages, which wait for the
 * next frame, and the screen keyboard, which takes typing and Escape while it is open.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class InputTests
{
    private static List<TouchPhase> Phases(HeadlessHost host, int frames)
    {
        var list = new List<TouchPhase>();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            // Frames without a touch add nothing, so the list can be shorter than the number of
            // frames run.
            if (Input.TouchCount > 0) list.Add(Input.GetTouch(0).Phase);
        }
        return list;
    }

    [Fact]
    public void A_held_touch_goes_through_its_phases_and_a_click_inside_one_frame_still_begins_and_ends()
    {
        using var host = new HeadlessHost();
        // The touch begins on frame 1, moves on 2 and 3 and ends on 4; frame 5 has none.
        host.ScriptDrag(1, new Vector2(10, 10), new Vector2(20, 10), 2);
        host.At(3, f => f.PointerHeld = true); // already held: stationary this frame
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended], Phases(host, 5));
        Assert.Equal(new Vector2(20, 10), Input.MousePosition);

        // Press and release fall in one frame, yet the game must see both phases: Began on this
        // frame, Ended on the next.
        host.At(host.NextFrame, f => { f.PointerPosition = new Vector2(5, 5); f.PointerPressed = true; f.PointerReleased = true; });
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], Phases(host, 3));

        host.ScriptTouch(host.NextFrame, 1, 1, holdFrames: 3);
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended], Phases(host, 5));
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_escape_is_the_back_key()
    {
        using var host = new HeadlessHost();
        // Held for 2 frames, the key goes down on frame 1, is still held on 2 and comes up on 3.
        // BackPressed is true on the first of these alone.
        host.ScriptKey(1, Key.Escape, holdFrames: 2);
        host.ScriptText(1, "Ab");
        host.RunFrame();
        Assert.True(Input.BackPressed);
        Assert.True(Input.GetKey(Key.Escape));
        Assert.Equal("Ab", Input.InputString);
        host.RunFrame();
        Assert.False(Input.BackPressed);
        Assert.True(Input.GetKey(Key.Escape));
        Assert.Equal("", Input.InputString);
        host.RunFrame();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
    }

    [Fact]
    public void Native_messages_reach_the_named_object_on_the_main_thread_next_frame()
    {
        using var host = new HeadlessHost();
        Recorder.Clear();
        new GameObject("NexoCallSDK").AddComponent<Recorder>();
        var t = new Thread(() => NativeMessages.SendMessage("NexoCallSDK", "Ping", "1"));
        t.Start();
        // Joining makes sure the message has been sent before the check that it is not delivered
        // yet.
        t.Join();
        // A message to a name no object bears is dropped without an exception.
        NativeMessages.SendMessage("Nobody", "Ping", null);
        Assert.DoesNotContain(Recorder.Calls, c => c.Contains("Ping"));
        host.RunFrame();
        Assert.Equal(["r.Ping@1"], Recorder.Calls.Where(c => c.Contains("Ping")));
    }

    [Fact]
    public void The_screen_keyboard_takes_typing_until_enter_and_escape_cancels_it_without_reaching_the_game()
    {
        using var host = new HeadlessHost();
        var k = ScreenKeyboard.Open("Pl");
        host.ScriptText(1, "ay");
        host.ScriptKey(2, Key.Backspace);
        host.ScriptKey(3, Key.Enter);
        host.RunFrames(3);
        Assert.True(k.Done);
        // "Pl" plus "ay" less one character; Enter then closes the keyboard and keeps the text.
        Assert.Equal("Pla", k.Text);
        Assert.Null(ScreenKeyboard.Current);

        var c = ScreenKeyboard.Open("x");
        host.PressKey(Key.Escape);
        host.RunFrame();
        Assert.True(c.WasCanceled);
        Assert.False(Input.BackPressed);
        // The first Escape was used up by cancelling the keyboard. With that closed, the second
        // one reaches the game.
        host.PressKey(Key.Escape);
        host.RunFrame();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void Backspace_takes_a_whole_character_and_control_characters_typed_never_arrive()
    {
        using var host = new HeadlessHost();
        var k = ScreenKeyboard.Open("Zo");
        // The tab, the bell and the line break are dropped. The car is two UTF-16 units, so a
        // Backspace that took only one would leave half a character behind the "ë".
        host.ScriptText(1, "ë\t\u0007🚗\n");
        host.ScriptKey(2, Key.Backspace);
        host.RunFrames(2);
        Assert.Equal("Zoë", k.Text);
    }

    [Fact]
    public void The_wheel_turned_on_a_frame_is_that_frame_s_scroll_and_no_other()
    {
        using var host = new HeadlessHost();
        host.ScriptScroll(2, 10, 20, -1f);
        host.RunFrame();
        Assert.Equal(0f, Input.ScrollDelta);
        host.RunFrame();
        Assert.Equal(-1f, Input.ScrollDelta);
        Assert.Equal(new System.Numerics.Vector2(10, 20), Input.MousePosition);
        host.RunFrame();
        Assert.Equal(0f, Input.ScrollDelta);
    }
}
