using System.Numerics;

namespace Tessera.Engine;

/// <summary>
/// A burst of small pictures (or dots) flying out from the object, simulated by the host every frame in
/// the object's space. <see cref="PlayOnStart"/> bursts once when the object starts.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] particles = new Particle[32];
    private int count;

    public Sprite? Sprite { get; set; }

    public int BurstCount { get; set; } = 16;
    public float Lifetime { get; set; } = 0.6f;
    public float Speed { get; set; } = 3f;
    public float SpeedJitter { get; set; } = 0.5f;
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float Gravity { get; set; }
    public bool PlayOnStart { get; set; } = true;

    public int AliveCount => count;

    protected override void Start()
    {
        if (PlayOnStart) Emit(BurstCount);
    }

    /// <summary>Sends out <paramref name="n"/> particles from the object's position in random directions.</summary>
    public void Emit(int n)
    {
        Vector3 origin = Transform.Position;
        RandomSource random = Host.Random;
        for (int i = 0; i < n; i++)
        {
            if (count == particles.Length) Array.Resize(ref particles, particles.Length * 2);
            float angle = random.Range(0f, MathF.Tau);
            float speed = Speed * (1f + random.Range(-SpeedJitter, SpeedJitter));
            particles[count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0,
                Spin = random.Range(-180f, 180f),
            };
        }
    }

    internal void Simulate(float dt)
    {
        for (int i = 0; i < count;)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    internal void Draw(ref DrawContext context)
    {
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            float t = Lifetime > 0 ? p.Age / Lifetime : 1f;
            float size = StartSize + (EndSize - StartSize) * t;
            context.AddSpaceQuad(Sprite is null ? DrawKind.Rectangle : DrawKind.Sprite, p.Position, new Vector2(size),
                p.Rotation, Color.Lerp(StartColor, EndColor, t), Sprite, Sprite is null ? size / 2 : 0);
        }
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Rotation;
        public float Spin;
    }
}
