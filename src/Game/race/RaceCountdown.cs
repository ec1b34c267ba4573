using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The start countdown: a row of pictures, each shown once a clock (ms) reaches its time, with a pop
/// (a copy that doubles in size and fades out). The HUD plays it against the simulation's clock, so the
/// last picture comes with the launch however the frames fall.
/// </summary>
public class RaceCountdown : Behaviour
{
    /// <summary>One picture and the clock value (ms) from which it shows.</summary>
    public class CountGroup
    {
        public Sprite? sprite;
        public int time;
    }

    public const float PopSeconds = 0.5f;
    public const float PopScale = 2f;

    public int currentCount;
    public Action? onCompleteAction;
    public Func<int>? timeGetter;
    public SpriteRenderer display = null!;
    public CountGroup[] countGroups = [];
    public bool finished = true;

    public static string GetTag() => "[RaceCountdown]";

    public void Play(Action? onComplete, Func<int> timeGetter)
    {
        GameObject.SetActive(true);
        currentCount = 0;
        onCompleteAction = onComplete;
        this.timeGetter = timeGetter;
        finished = false;
    }

    public bool IsPlaying() => !finished;

    public void Finish()
    {
        finished = true;
        onCompleteAction?.Invoke();
        GameObject.SetActive(false);
    }

    public int GetRaceTime() => timeGetter?.Invoke() ?? 0;

    // After every Update, so the clock has already moved on for this frame: the picture of the launch
    // comes in the frame the simulation launches.
    protected override void LateUpdate()
    {
        if (finished) return;
        if (currentCount < countGroups.Length)
        {
            CountGroup group = countGroups[currentCount];
            if (GetRaceTime() < group.time) return;
            Show(group.sprite);
            currentCount++;
        }
        if (currentCount >= countGroups.Length) Finish();
    }

    void Show(Sprite? sprite)
    {
        display.Sprite = sprite;
        display.Color = display.Color.WithAlpha(1f);
        // The pop lives outside the countdown, which hides right after its last picture.
        Transform source = display.Transform;
        var pop = Instantiate(display.GameObject, source.Position, source.Rotation);
        pop.Name = display.GameObject.Name + "Pop";
        pop.Transform.LocalScale = source.LossyScale;
        pop.SetActive(true);
        var renderer = pop.GetComponent<SpriteRenderer>()!;
        pop.Transform.ScaleTo(pop.Transform.LocalScale * PopScale, PopSeconds);
        renderer.Fade(0f, PopSeconds).OnComplete(() => Destroy(pop));
    }

    /// <summary>
    /// The countdown under <paramref name="parent"/>: three amber lights numbered 3, 2, 1 a second apart and
    /// the green light, timed so the green one comes with the launch after <paramref name="launchMs"/> of revving.
    /// Hidden until played.
    /// </summary>
    public static RaceCountdown Build(GameObject parent, Vector2 position, int launchMs, int layer)
    {
        var root = RaceOverlayArt.Child(parent, "Countdown", layer, position);
        var countdown = root.AddComponent<RaceCountdown>();
        countdown.display = RaceOverlayArt.Sprite(root, "Display", RaceHudArt.CountdownPath(3), Vector2.Zero, Vector2.One, Color.White, 20, layer);
        countdown.countGroups =
        [
            new CountGroup { sprite = Resources.Load<Sprite>(RaceHudArt.CountdownPath(3)), time = Math.Max(0, launchMs - 3000) },
            new CountGroup { sprite = Resources.Load<Sprite>(RaceHudArt.CountdownPath(2)), time = Math.Max(0, launchMs - 2000) },
            new CountGroup { sprite = Resources.Load<Sprite>(RaceHudArt.CountdownPath(1)), time = Math.Max(0, launchMs - 1000) },
            // The launch tick carries the clock past the revving time; at exactly that time the cars still wait.
            new CountGroup { sprite = Resources.Load<Sprite>(RaceHudArt.CountdownGoPath), time = launchMs + 1 },
        ];
        root.SetActive(false);
        return countdown;
    }
}
