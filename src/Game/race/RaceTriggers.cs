namespace Dragstrip.Game.Racing;

/// <summary>
/// A zone along the track that notices the cars coming in and going out: each frame it tests where
/// every car collider of the race is, so a car passing through in a single frame is still seen.
/// </summary>
public abstract class RaceTriggerZone : Behaviour
{
    public BoxCollider? zone;
    /// <summary>Layers whose colliders the zone watches (the cars').</summary>
    public int layerMask = 1 << RaceScene.CarLayer;
    readonly HashSet<Collider> inside = new();
    Collider[] watched = [];

    protected override void Start()
    {
        zone ??= GetComponent<BoxCollider>();
        if (zone != null) zone.IsTrigger = true;
        watched = GameObject.FindObjectsOfType<BoxCollider>()
            .Where(c => c != zone && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0)
            .Cast<Collider>().ToArray();
    }

    protected override void LateUpdate()
    {
        if (zone == null || !zone.Enabled) return;
        foreach (Collider c in watched)
        {
            if (!IsAlive(c) || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            bool now = zone.ContainsPoint(c.Transform.Position);
            if (now && inside.Add(c)) OnTriggerEnter(c);
            else if (!now && inside.Remove(c)) OnTriggerExit(c);
        }
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }
}

/// <summary>A stretch of track on which the player is shown by the close chase camera.</summary>
public sealed class RaceAltCameraTrigger : RaceTriggerZone
{
    public RaceCameraControl? control;
    public string playerColliderName = RaceScene.PlayerColliderName;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == playerColliderName) control?.SwitchToStandardCloseCam();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Name == playerColliderName) control?.SwitchToStandardCam();
    }
}

/// <summary>A place of the track whose scenery comes alive when a car arrives: one of its animations, and its emitters.</summary>
public sealed class RaceAnimationTrigger : RaceTriggerZone
{
    public Animation[] animations = [];
    public ParticleEmitter[] particleSystems = [];
    public IRandom random = new SeededRandom(0xA11);

    public override void OnTriggerEnter(Collider other)
    {
        if (animations.Length > 0) animations[random.Range(0, animations.Length)].Play();
        foreach (ParticleEmitter emitter in particleSystems) emitter.Play();
    }
}
