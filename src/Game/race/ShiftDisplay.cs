using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// The grade of each shift in words, sliding across the screen: it enters from the right narrowing from
/// double width and sharpening, glides under a sweeping shine, then leaves to the left widening and
/// blurring. One text for the early grades, one for good and perfect, one for late; the launch names
/// the start's grade.
/// </summary>
public class ShiftDisplay : Behaviour
{
    public sealed class TweenParams
    {
        public float startX = 1000f;
        public float initialMoveTargetX = 100f;
        public float initialMoveTime = 1f;
        public float initialMoveBlurDelay = 0.1f;
        public Ease initialMoveEase = Ease.OutSine;
        public float slowMoveTargetX = -100f;
        public float slowMoveTime = 1f;
        public Ease slowMoveEase = Ease.Linear;
        public float endMoveTime = 1f;
        public Ease endMoveEase = Ease.InSine;
    }

    /// <summary>One grade's text: the group that moves and scales, its sharp and blurred looks.</summary>
    public sealed class ShiftDisplayData
    {
        public GameObject? group;
        /// <summary>The sharp plate; its material's "_Progress" is the shine.</summary>
        public SpriteRenderer? normalSprite;
        public SpriteRenderer? blurredSprite;
        /// <summary>The words on the sharp plate, and their smeared copy on the blurred one.</summary>
        public StringLabel? normalLabel;
        public TextMesh? blurredLabel;
        public Sequence? seq;
        public Vector3 initialScale = Vector3.One;
        public TweenParams tweenParams = new();
    }

    public TweenParams tweenParams = new();
    public ShiftDisplayData early = new();
    public ShiftDisplayData perfect = new();
    public ShiftDisplayData late = new();
    public ParticleEmitter? particles;
    public float particleTime = 1f;

    ShiftDisplayData[] All => [early, perfect, late];
    bool started;

    protected override void Start() => Prepare();

    void Prepare()
    {
        if (started) return;
        started = true;
        foreach (ShiftDisplayData data in All)
        {
            if (data.group != null) data.initialScale = data.group.Transform.LocalScale;
            data.tweenParams = tweenParams;
            Reset(data);
        }
    }

    /// <summary>The text id that names a grade: the start's grade at the launch, else the shift's.</summary>
    public static string TextId(Car.ShiftType grade, bool launch) => (launch, grade) switch
    {
        (true, Car.ShiftType.Perfect) => "race_start_perfect",
        (true, Car.ShiftType.Good) => "race_start_good",
        (true, Car.ShiftType.Late) => "race_start_late",
        (true, _) => "race_start_early",
        (false, Car.ShiftType.Perfect) => "race_shift_perfect",
        (false, Car.ShiftType.Good) => "race_shift_good",
        (false, Car.ShiftType.Late) => "race_shift_late",
        _ => "race_shift_early",
    };

    /// <summary>The car whose shifts are shown; its first shift is the launch.</summary>
    public Car? car;

    public void PlayEarly(Car.ShiftType grade = Car.ShiftType.Early) => Play(early, grade);

    public void PlayPerfect(Car.ShiftType grade = Car.ShiftType.Perfect) => Play(perfect, grade);

    public void PlayLate(Car.ShiftType grade = Car.ShiftType.Late) => Play(late, grade);

    /// <summary>The text that shows now, if any.</summary>
    public ShiftDisplayData? Playing => All.FirstOrDefault(d => d.seq is { IsActive: true });

    public void Play(ShiftDisplayData data, Car.ShiftType grade)
    {
        Prepare();
        foreach (ShiftDisplayData d in All) Stop(d);
        bool launch = car != null && car.GearNum == 1;
        string id = TextId(grade, launch);
        data.normalLabel?.RefreshWithId(id);
        if (data.blurredLabel != null && data.normalLabel?.display != null) data.blurredLabel.Text = data.normalLabel.display.Text;
        PlayText(data);
        if (particles != null)
        {
            particles.Clear();
            particles.Play();
            CancelInvoke(nameof(StopParticles));
            Invoke(nameof(StopParticles), particleTime);
        }
    }

    public void StopParticles() => particles?.Stop();

    void Stop(ShiftDisplayData data)
    {
        if (data.seq is { IsActive: true }) data.seq.Kill();
        Reset(data);
    }

    void Reset(ShiftDisplayData data)
    {
        if (data.group == null) return;
        Transform t = data.group.Transform;
        t.LocalPosition = t.LocalPosition with { X = data.tweenParams.startX };
        t.LocalScale = Wide(data);
        SetShine(data, 0f);
        SetBlur(data, 1f);
    }

    static Vector3 Wide(ShiftDisplayData data) => data.initialScale with { X = data.initialScale.X * 2f };

    void PlayText(ShiftDisplayData data)
    {
        data.seq?.Kill();
        Reset(data);
        if (data.group == null) return;
        Transform t = data.group.Transform;
        TweenParams p = data.tweenParams;
        var seq = Tweening.Sequence().SetTarget(this);
        seq.Append(t.MoveLocalX(p.initialMoveTargetX, p.initialMoveTime).SetEase(p.initialMoveEase));
        seq.Join(t.ScaleTo(data.initialScale, p.initialMoveTime).SetEase(p.initialMoveEase));
        seq.Insert(p.initialMoveBlurDelay, Tweening.Value(1f, 0f, Math.Max(0f, p.initialMoveTime - p.initialMoveBlurDelay), b => SetBlur(data, b))
            .SetEase(p.initialMoveEase));
        float slowAt = p.initialMoveTime;
        seq.Insert(slowAt, t.MoveLocalX(p.slowMoveTargetX, p.slowMoveTime).SetEase(p.slowMoveEase));
        seq.Insert(slowAt, Tweening.Value(0f, 1f, p.slowMoveTime, s => SetShine(data, s)).SetEase(Ease.Linear));
        float endAt = slowAt + p.slowMoveTime;
        seq.Insert(endAt, t.MoveLocalX(-p.startX, p.endMoveTime).SetEase(p.endMoveEase));
        seq.Insert(endAt, t.ScaleTo(Wide(data), p.endMoveTime).SetEase(p.endMoveEase));
        seq.Insert(endAt, Tweening.Value(0f, 1f, p.endMoveTime, b => SetBlur(data, b)).SetEase(p.endMoveEase));
        data.seq = seq;
    }

    /// <summary>A blur of <paramref name="b"/> shows the blurred look at alpha b and the sharp one at 1 − b.</summary>
    static void SetBlur(ShiftDisplayData data, float b)
    {
        if (data.blurredSprite != null) data.blurredSprite.Color = data.blurredSprite.Color.WithAlpha(b);
        if (data.normalSprite != null) data.normalSprite.Color = data.normalSprite.Color.WithAlpha(1f - b);
        if (data.blurredLabel != null) data.blurredLabel.Color = data.blurredLabel.Color.WithAlpha(b * 0.35f);
        if (data.normalLabel?.display is { } text) text.Color = text.Color.WithAlpha(1f - b);
    }

    static void SetShine(ShiftDisplayData data, float progress) =>
        data.normalSprite?.Material.SetFloat(SpriteShine.ProgressProperty, progress);
}
