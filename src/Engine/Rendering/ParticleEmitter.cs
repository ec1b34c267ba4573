using System.Numerics;

namespace Dragstrip.Engine.Rendering;

/// <summary>
/// A simple particle effect: particles leave the object's position along its +Y within
/// <see cref="SpreadAngle"/> degrees, fall with <see cref="Gravity"/> and fade from the start to the
/// end colour and size over their lifetime. Simulated in scaled time during Update, with its own
/// seeded generator so a run repeats exactly. The backend draws each live particle as a camera-facing
/// quad of <see cref="SizeAt"/> world units, tinted <see cref="ColorAt"/>, with the material's texture.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private List<Particle> particles = new();
    private SeededRandom random = new(1);
    private float emitDebt;
    private float playTime;

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds one emission cycle lasts (when not looping, emission then stops).</summary>
    public float Duration { get; set; } = 5f;
    public float EmissionRate { get; set; } = 10f;
    public int MaxParticles { get; set; } = 200;
    public float Lifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 1f;
    public float SpreadAngle { get; set; } = 25f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public Vector3 Gravity { get; set; }

    public int Seed { set => random = new SeededRandom((ulong)value); }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && (Looping || playTime < Duration);
    public int ParticleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    public override bool IsTransparent => true;

    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(StartSize));

    protected override string DefaultShader => "Sprite";

    public float SizeAt(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
    }

    /// <summary>Stops emitting; live particles run out their lifetime.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && particles.Count < MaxParticles; i++) Spawn();
    }

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsEmitting) return;
        playTime += dt;
        emitDebt += EmissionRate * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (particles.Count < MaxParticles) Spawn();
        }
    }

    private void Spawn()
    {
        var spread = SpreadAngle * MathUtil.Deg2Rad;
        var tilt = random.Range(0f, spread);
        var turn = random.Range(0f, MathF.PI * 2f);
        var local = new Vector3(MathF.Sin(tilt) * MathF.Cos(turn), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(turn));
        particles.Add(new Particle
        {
            Position = Transform.Position,
            Velocity = Transform.TransformDirection(local) * StartSpeed,
            Lifetime = Lifetime,
        });
    }

    internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        particles = new List<Particle>();
        IsPlaying = false;
    }
}
