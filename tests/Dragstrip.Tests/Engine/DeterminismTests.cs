/*
 * Plays one scripted scene twice, each time in a new host, and expects equal logs. Busy mixes a
 * repeating call, a coroutine with scaled and real-time waits, a tween and mouse input, all
 * writing to one static log. Run fixes the frame time at 1/30 s, touches the screen from frame 7
 * and halves the time scale at frame 12.
 */
using System.Collections;
using System.Numerics;

namespace Dragstrip.Tests;

public class DeterminismTests
{
    public sealed class Busy : Behaviour
    {
        public static readonly List<string> log = new();

        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.1f, 0.15f);
            StartCoroutine(nameof(Walk));
            Transform.MoveLocal(new Vector3(5, 0, 0), 0.7f).OnUpdate(() => log.Add($"x{Transform.LocalPosition.X:F4}"));
        }

        private void Tick() => log.Add($"tick@{Time.FrameCount}:{Time.TimeSinceStart:F4}");

        private IEnumerator Walk()
        {
            yield return new WaitForSeconds(0.3f);
            log.Add($"walk@{Time.FrameCount}");
            yield return new WaitForSecondsRealtime(0.2f);
            log.Add($"walk2@{Time.FrameCount}");
        }

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) log.Add($"down@{Time.FrameCount}:{Input.MousePosition}");
        }
    }

    private static List<string> Run()
    {
        // The static log outlives the host, so it is emptied here and handed out as a copy;
        // otherwise the second run would clear the first one's result.
        Busy.log.Clear();
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        SceneManager.Register("S", () => new GameObject("busy").AddComponent<Busy>());
        host.LoadFirstScene("S");
        host.ScriptTouch(7, 100, 200, holdFrames: 3);
        host.At(12, _ => Time.TimeScale = 0.5f);
        host.RunFrames(40);
        return Busy.log.ToList();
    }

    [Fact]
    public void A_scripted_headless_run_repeats_exactly()
    {
        var first = Run();
        Assert.Contains(first, s => s.StartsWith("walk2@"));
        Assert.Contains("down@7:<100, 200>", first);
        Assert.Equal(first, Run());
    }
}
