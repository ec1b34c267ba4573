namespace Dragstrip.Game.Racing;

/// <summary>
/// Plays a shot's clips on its <see cref="Animation"/>: the default clip when the shot comes on, and a
/// named one when its trigger fires (the start shot's push-in when the countdown starts).
/// </summary>
public sealed class CameraAnimator : Behaviour
{
    public Animation? anim;
    public string? defaultClip;
    public readonly List<string> firedTriggers = new();

    protected override void Awake() => anim ??= GetComponent<Animation>();

    protected override void OnEnable()
    {
        if (anim != null && defaultClip != null) anim.Play(defaultClip);
    }

    /// <summary>Plays the clip named <paramref name="trigger"/>; a trigger without a clip is only noted.</summary>
    public void SetTrigger(string trigger)
    {
        firedTriggers.Add(trigger);
        if (Enabled && anim != null) anim.Play(trigger);
    }
}
