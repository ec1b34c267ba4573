using System.Collections;

namespace Dragstrip.Game.Core;

/// <summary>
/// Lets a particle effect run for a random time, then switches its emission off, tells the object
/// and its children to "Extinguish", waits for the last particles to die and removes the object.
/// </summary>
public class ParticleSystemDestroyer : Behaviour
{
    public float minDuration = 8f;
    public float maxDuration = 10f;
    public float maxLifetime;
    public bool earlyStop;

    /// <summary>Ends the effect now: emission stops and the object goes once its particles are gone.</summary>
    public void Stop() => earlyStop = true;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // Our emitters have one constant lifetime, which is therefore the longest one.
        ParticleEmitter[] emitters = GetComponentsInChildren<ParticleEmitter>();
        foreach (var emitter in emitters) maxLifetime = Math.Max(maxLifetime, emitter.Lifetime);

        float stopTime = Time.GameTime + RandomSource.Range(minDuration, maxDuration);
        while (Time.GameTime < stopTime && !earlyStop) yield return null;

        foreach (var emitter in emitters)
            if (emitter.IsAlive()) emitter.Stop();
        GameObject.BroadcastMessage("Extinguish");
        yield return new WaitForSeconds(maxLifetime);
        Destroy(GameObject);
    }
}
