/*
 * Lays out a row of boss slots for a given progress, then plays the step from the boss just beaten
 * to the next. Setup runs first: it places the pictures, sets greys, ticks and padlocks, and
 * stores currentBossIndex. AnimateForNext starts from that state and, unless the last slot is
 * reached, ends by calling AnimateForNextBoss, which drops the padlock and lights the next
 * picture. The tween callbacks share currentBossPic, so whichever picture it holds at that moment
 * is the one they change.
 */
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The row of a tier's four bosses on the boss loading screens: beaten bosses grey with a tick, the
/// boss being fought in colour, the later ones dimmed behind padlocks; and the animation of a boss
/// beaten, after which the next one lights up and its padlock falls.
/// </summary>
public class TierBossProgressIndicator : Behaviour
{
    public const string TintGrayscaleShader = "Unlit/Transparent Texture Tint Grayscale";
    public const string ProgressProperty = "_Progress";
    public static readonly Vector3 PictureOffset = new(0, -20.3f, 1);
    public const float PictureScale = 0.93f;
    public static readonly Color LockedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public SpriteRenderer[] tierBossPics = [];
    public Renderer[] lines = [];
    public SpriteRenderer[] checkmarks = [];
    /// <summary>
    /// Entry i - 1 belongs to boss i, because the first boss has no padlock. Seen from the current
    /// boss, entry currentBossIndex is therefore the padlock of the one after it.
    /// </summary>
    public GameObject[] lockpads = [];
    public ParticleEmitter? lockParticles;
    /// <summary>
    /// Set only by Setup; the animations leave it on the beaten boss, even while the next one
    /// lights up.
    /// </summary>
    public int currentBossIndex;
    public SpriteRenderer? currentBossPic;

    /// <summary>
    /// With currentBoss 2 and four slots, bosses 0 and 1 turn grey with ticks, boss 2 is white
    /// without a padlock, and boss 3 is dimmed behind lockpads[2].
    /// </summary>
    public void Setup(int currentBoss, string?[] tierBossIds)
    {
        for (int i = 0; i < tierBossPics.Length; i++)
        {
            var slot = tierBossPics[i];
            // Slots beyond the given ids pass null to the placing call instead of reading past the
            // array.
            string? id = i < tierBossIds.Length ? tierBossIds[i] : null;
            var copy = MapPictures.Place(slot.Transform, id, PictureOffset, PictureScale, slot.SortingOrder);
            if (copy != null)
                foreach (var t in copy.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = GameObject.Layer;
            // Picture looks up the slot's first child, so this has to follow the placing above.
            if (Picture(i) is { } picture) picture.Material.ShaderName = TintGrayscaleShader;

            bool beaten = i < currentBoss;
            if (i < checkmarks.Length) checkmarks[i].GameObject.SetActive(beaten);
            if (beaten)
            {
                if (i < lines.Length) lines[i].Material.SetAlpha(0.5f);
                SetGrey(i, 1f);
                if (i > 0 && i - 1 < lockpads.Length) lockpads[i - 1].SetActive(false);
                continue;
            }
            SetGrey(i, 0f);
            // The first boss has no padlock entry, so it leaves here and its picture colour is not
            // touched.
            if (i == 0 || i - 1 >= lockpads.Length) continue;
            bool current = i == currentBoss;
            lockpads[i - 1].SetActive(!current);
            if (Picture(i) is { } p) p.Material.Color = current ? Color.White : LockedColor;
        }
        if (lockParticles != null && lockpads.FirstOrDefault(l => l.ActiveSelf) is { } firstLock)
        {
            // The first visible padlock is the one AnimPadlock will drop, so the burst is moved to
            // its x; y and z stay as placed.
            var w = lockParticles.Transform.Position;
            lockParticles.Transform.Position = new Vector3(firstLock.Transform.Position.X, w.Y, w.Z);
        }
        currentBossIndex = currentBoss;
    }

    /// <summary>The boss picture copied into slot <paramref name="i"/>.</summary>
    public SpriteRenderer? Picture(int i) =>
        i < tierBossPics.Length ? tierBossPics[i].Transform.Children.FirstOrDefault()?.GameObject.GetComponentInChildren<SpriteRenderer>(true) : null;

    void SetGrey(int i, float factor)
    {
        if (i < tierBossPics.Length && tierBossPics[i].Transform.Children.FirstOrDefault() is { } copy)
            GreySprites.Apply(copy, factor, RaceMapItem.GrayscaleFactorProperty);
    }

    public void AnimateForNext(float delay) => Invoke(nameof(AnimateForNext), delay);

    /// <summary>
    /// The shine fades over 0.3 s, then the picture greys over 0.3 s while the tick pops in beside
    /// it. The last boss has no successor, so the sequence ends there.
    /// </summary>
    public void AnimateForNext()
    {
        currentBossPic = Picture(currentBossIndex);
        var sequence = Tweening.Sequence().SetTarget(this);
        sequence.Append(Tweening.Value(1f, 0f, 0.3f, AnimCurrentBossShine));
        sequence.Append(Tweening.Value(0f, 1f, 0.3f, AnimCurrentBossGrayscale));
        if (GetCheckmarkAnim(0.3f) is { } pop) sequence.Join(pop);
        if (currentBossIndex < tierBossPics.Length - 1) sequence.AppendCallback(AnimateForNextBoss);
    }

    /// <summary>
    /// The picture waits 0.5 s, as long as the padlock falls, then grows and gains its colour until
    /// 0.8 s, shines until 1.1 s and shrinks back by 1.4 s.
    /// </summary>
    public void AnimateForNextBoss()
    {
        currentBossPic = Picture(currentBossIndex + 1);
        AnimPadlock();
        if (currentBossPic == null) return;
        var t = currentBossPic.Transform;
        var home = t.LocalScale;
        var sequence = Tweening.Sequence().SetTarget(this);
        sequence.AppendInterval(0.5f);
        sequence.Append(t.ScaleTo(home * 1.3f, 0.3f));
        sequence.Join(Tweening.Value(1f, 0f, 0.3f, AnimCurrentBossColor));
        sequence.Append(Tweening.Value(1f, 0f, 0.3f, AnimCurrentBossShine));
        sequence.Append(t.ScaleTo(home, 0.3f));
    }

    public void AnimPadlock()
    {
        if (currentBossIndex >= lockpads.Length) return;
        var padlock = lockpads[currentBossIndex];
        if (padlock.GetComponentInChildren<SpriteRenderer>(true) is { } sprite && MenuSprites.Instance.iconUnlock is { } unlock) sprite.Sprite = unlock;
        lockParticles?.Emit(20);
        // The start height is read once, so each step is an offset from it and does not add to the
        // previous step.
        float y = padlock.Transform.LocalPosition.Y;
        Tweening.Value(0f, 1f, 0.5f, p =>
        {
            // The tween can outlast the padlock, so a destroyed one is left alone.
            if (!padlock.IsAlive()) return;
            var lp = padlock.Transform.LocalPosition;
            padlock.Transform.LocalPosition = new Vector3(lp.X, y - 200f * BackIn(p), lp.Z);
        }).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>The tick of the boss just beaten pops in, overshooting.</summary>
    public Tween? GetCheckmarkAnim(float time)
    {
        if (currentBossIndex >= checkmarks.Length) return null;
        var mark = checkmarks[currentBossIndex];
        mark.GameObject.SetActive(true);
        // The resting scale has to be read before it is zeroed. Both happen when the tween is
        // built, so the tick is active but has no size until its pop begins.
        var home = mark.Transform.LocalScale;
        mark.Transform.LocalScale = Vector3.Zero;
        return Tweening.Value(0f, 1f, time, p =>
        {
            if (mark.IsAlive()) mark.Transform.LocalScale = home * BackOut(p, 3f);
        }).SetEase(Ease.Linear);
    }

    public void AnimCurrentBossShine(float progress)
    {
        if (currentBossPic == null) return;
        currentBossPic.Material.SetFloat(ProgressProperty, progress);
        // The sprite pass shows the shine as a brightening.
        currentBossPic.Material.SetFloat(MenuButtonFlash.ColorAmpProperty, 1f + 0.8f * progress);
    }

    public void AnimCurrentBossGrayscale(float factor)
    {
        if (currentBossPic != null) GreySprites.Apply(currentBossPic.Transform, factor, RaceMapItem.GrayscaleFactorProperty);
    }

    /// <summary>
    /// Progress runs backwards from locked to lit: 1 gives LockedColor, 0 gives white, and 0.5
    /// gives a grey of 0.75.
    /// </summary>
    public void AnimCurrentBossColor(float progress)
    {
        if (currentBossPic != null) currentBossPic.Material.Color = Color.Lerp(Color.White, LockedColor, progress);
    }

    /// <summary>
    /// Goes from 0 at p = 0 to 1 at p = 1, passing above 1 on the way. With overshoot 3 and p =
    /// 0.5, q is -0.5 and the result is 1 - 0.5 + 0.75 = 1.25, the peak.
    /// </summary>
    static float BackOut(float p, float overshoot)
    {
        float q = p - 1f;
        return 1f + (overshoot + 1f) * q * q * q + overshoot * q * q;
    }

    /// <summary>
    /// Dips below 0 before reaching 1, so the padlock hops up before falling: p = 0.5 gives about
    /// -0.088, or 17.5 units above the start, and p = 1 gives the full 200 down.
    /// </summary>
    static float BackIn(float p) => p * p * (2.70158f * p - 1.70158f);
}
