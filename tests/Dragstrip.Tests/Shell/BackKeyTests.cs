/*
 * Checks who gets the back key and how a Pane reacts to it. The first test registers logging
 * handlers with EscapeButtonHandler and presses the key through the UiRig; the second calls a
 * counting pane directly and lets the host's clock run for the delayed hide.
 */
namespace Dragstrip.Tests;

public class BackKeyTests
{
    sealed class Handler(string name, List<string> log) : IEscapeBackable
    {
        public void EscapeButtonAction() => log.Add(name);
    }

    [Fact]
    public void The_back_key_reaches_only_the_last_registered_handler()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var a = new Handler("A", log);
        var b = new Handler("B", log);
        rig.Escape();
        Assert.Empty(log);

        EscapeButtonHandler.Register(a);
        EscapeButtonHandler.Register(b);
        // Removes a handler that is not the last one; B must stay the receiver.
        EscapeButtonHandler.Deregister(a);
        rig.Escape();
        Assert.Equal(["B"], log);

        // Registered twice, deregistered once: still there, until the second deregistration.
        EscapeButtonHandler.Deregister(b);
        EscapeButtonHandler.Register(a);
        EscapeButtonHandler.Register(a);
        EscapeButtonHandler.Deregister(a);
        // Deregistering a handler that was never registered must leave the others in place.
        EscapeButtonHandler.Deregister(new Handler("never", log));
        rig.Escape();
        Assert.Equal(["B", "A"], log);
        EscapeButtonHandler.Deregister(a);
        rig.Escape();
        Assert.Equal(2, log.Count);
    }

    sealed class CountingPane : Pane
    {
        public int inits, backs;
        public override void Init() { base.Init(); inits++; }
        /// <summary>
        /// Leaves out the base call, so a back step is only counted.
        /// </summary>
        public override void Back() => backs++;
    }

    [Fact]
    public void A_pane_initialises_on_its_first_show_and_steps_back_only_while_input_is_on()
    {
        using var rig = new UiRig();
        var pane = new GameObject("Pane").AddComponent<CountingPane>();
        pane.GameObject.SetActive(false);
        pane.Show();
        pane.Show();
        Assert.Equal(1, pane.inits);
        Assert.True(pane.GameObject.ActiveSelf);
        MenuControl.InputSuppressed = true;
        pane.EscapeButtonAction();
        MenuControl.InputSuppressed = false;
        pane.EscapeButtonAction();
        // One step from two calls: the call made while input was suppressed is dropped, not kept
        // for later.
        Assert.Equal(1, pane.backs);
        // The pane stays active until hideTime has passed: still on after 0.4 s, off after 0.6 s.
        pane.hideTime = 0.5f;
        pane.Hide();
        rig.Host.RunSeconds(0.4f);
        Assert.True(pane.GameObject.ActiveSelf);
        rig.Host.RunSeconds(0.2f);
        Assert.False(pane.GameObject.ActiveSelf);
    }
}
