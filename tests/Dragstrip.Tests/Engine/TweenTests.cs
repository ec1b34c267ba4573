/*
 * Checks the tween engine frame by frame: eases, completion, time scale, destroyed targets, loops
 * and sequences. Each host test fixes the frame time, so a tween's value after a number of frames
 * can be worked out by hand. Tweens advance only while the host runs frames, and many write
 * through a getter and setter over a local variable that the test then reads.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    public void Eases_at_half_time(Ease ease, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);

    [Fact]
    public void A_value_tween_uses_the_default_ease_and_reports_every_step()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var steps = new List<float>();
        var done = 0;
        Tweening.Value(0f, 100f, 1f, steps.Add).OnComplete(() => done++);
        host.RunFrames(6);
        // The values fit OutQuad, 1 - (1 - t)²: a quarter of the way gives 0.4375. Four frames
        // finish the tween, and the two spare ones must add no step.
        Assert.Equal([43.75f, 75f, 93.75f, 100f], steps);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_silently()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new GameObject("moving");
        var completed = false;
        go.Transform.MoveLocal(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Material.Fade(0f, 1f);
        host.RunFrames(3);
        EngineObject.Destroy(go);
        // These frames take the clock to 2.3 s, past the 1 s duration, so a move that had kept
        // running would have completed and set the flag.
        host.RunFrames(20);
        Assert.False(completed);
        Assert.Equal(0, Tweening.ActiveCount);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_unless_set_to_unscaled()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        float scaled = 0, unscaled = 0;
        Tweening.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so one frame of 0.5 s brings it
        // halfway while the other stays at 0.
        Tweening.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0f;
        host.RunFrame();
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void Sequences_run_callbacks_at_their_times_after_delays_and_can_restart_on_complete()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var log = new List<string>();
        var x = 0f;
        // Declared before it is built so that the completion callback can refer to it.
        Sequence? seq = null;
        var rounds = 0;
        // The interval covers 0 to 0.5 s and the tween 0.5 to 1 s. Inserted callbacks take
        // absolute times and appended ones follow the end, so with frames of 0.25 s they fire on
        // frames 1, 3 and 4. The logged x of 0.5 shows that the tween has moved before the
        // callback reads it.
        seq = Tweening.Sequence()
            .AppendInterval(0.5f)
            .Append(Tweening.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => log.Add($"cb@{Time.FrameCount}"))
            .InsertCallback(0.75f, () => log.Add($"mid@{Time.FrameCount}:{x}"))
            .AppendCallback(() => log.Add($"end@{Time.FrameCount}:{x}"));
        seq.OnComplete(() =>
        {
            // Restarts once only. The second round starts from the end of frame 4, so its
            // callbacks come on frames 5, 7 and 8.
            if (++rounds < 2) seq!.Restart();
        });
        host.RunFrames(10);
        // The inner tween replays after the restart: halfway again at the second "mid".
        Assert.Equal(["cb@1", "mid@3:0.5", "end@4:1", "cb@5", "mid@7:0.5", "end@8:1"], log);

        var fired = 0;
        Tweening.Delay(0.6f, () => fired++);
        // Two frames reach 0.5 s, short of the 0.6 s delay; the third reaches 0.75 s and fires it.
        host.RunFrames(2);
        Assert.Equal(0, fired);
        host.RunFrame();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_relative_rotation_looping_for_ever_keeps_turning_until_killed()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var spinner = new GameObject("spinner").Transform;
        // Each frame turns 120 degrees. -1 loops without end, and Incremental starts each loop
        // where the last one stopped, so four frames make 480 degrees, read back as 120.
        var spin = spinner.RotateBy(new Vector3(0, 0, 360), 0.3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.RunFrames(4); // 1.33 turns
        Assert.Equal(120f, spinner.LocalEulerAngles.Z, 2);
        Assert.True(spin.IsActive);
        Assert.Equal(1, spinner.KillTweens());
        host.RunFrame();
        Assert.Equal(120f, spinner.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Yoyo_loops_return_and_kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost(frameTime: 0.5f);
        var v = 0f;
        Tweening.To(() => v, n => v = n, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // At 1.5 s the second loop is halfway back from 10, hence 5; the next frame ends it at 0.
        host.RunFrames(3);
        Assert.Equal(5f, v, 3);
        host.RunFrame();
        Assert.Equal(0f, v, 3);

        var w = 0f;
        var t = Tweening.To(() => w, n => w = n, 4f, 10f);
        // No frame has run yet, so the value of 4 can only come from the kill writing the end
        // value.
        t.Kill(complete: true);
        Assert.Equal(4f, w);
    }
}
