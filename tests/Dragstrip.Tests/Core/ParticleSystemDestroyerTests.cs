/*
 * Tests the component that ends a particle effect in two stages: after its duration, or an early
 * Stop, the emitters below it stop emitting, and the object is destroyed only once the longest
 * particle lifetime has passed too. Effect builds such an object with its emitter on a child.
 */
namespace Dragstrip.Tests;

public sealed class ParticleSystemDestroyerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Stands in for a script on the effect that wants to know when emission ends; the count shows
    /// that Extinguish is called once and not in every frame.
    /// </summary>
    public class Flame : Behaviour
    {
        public int extinguished;
        public void Extinguish() => extinguished++;
    }

    private static (GameObject effect, ParticleEmitter emitter, Flame flame) Effect(float duration, float lifetime)
    {
        var effect = new GameObject("effect");
        var child = new GameObject("sparks");
        child.Transform.SetParent(effect.Transform);
        var emitter = child.AddComponent<ParticleEmitter>();
        emitter.Lifetime = lifetime;
        var flame = child.AddComponent<Flame>();
        var destroyer = effect.AddComponent<ParticleSystemDestroyer>();
        // The duration is picked between these two, so equal values make it predictable.
        destroyer.minDuration = destroyer.maxDuration = duration;
        return (effect, emitter, flame);
    }

    [Fact]
    public void TheEffectRunsItsTimeThenLetsTheLastParticlesDieBeforeGoing()
    {
        var (effect, emitter, flame) = Effect(1f, 2f);
        host.RunSeconds(0.8f);
        Assert.True(emitter.IsEmitting);
        host.RunSeconds(0.4f);
        Assert.False(emitter.IsEmitting);
        Assert.Equal(1, flame.extinguished);
        // 2.9 s in all, just short of the 1 s duration plus the 2 s lifetime; at 3.4 s the object
        // must be gone.
        host.RunSeconds(1.7f);
        Assert.True(effect.IsAlive());
        Assert.Equal(2f, effect.GetComponent<ParticleSystemDestroyer>()!.maxLifetime);
        host.RunSeconds(0.5f);
        Assert.False(effect.IsAlive());
    }

    [Fact]
    public void StopEndsTheEffectEarly()
    {
        var (effect, emitter, _) = Effect(100f, 0.5f);
        host.RunSeconds(1f);
        // Stop cuts the 100 s short but not the particles' 0.5 s, so the object goes within 0.8 s
        // of the call.
        effect.GetComponent<ParticleSystemDestroyer>()!.Stop();
        host.RunSeconds(0.3f);
        Assert.False(emitter.IsEmitting);
        host.RunSeconds(0.5f);
        Assert.False(effect.IsAlive());
    }
}
