using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// Bursts of small sprites (a block's sparkle when a piece lands on its cell), drawn in the emitter's slot of the
/// UI draw order with its panel's clipping, colour and alpha.
/// <para>
/// Each particle starts somewhere in <see cref="EmitArea"/> around the emitter, flies off in a direction within
/// <see cref="Spread"/> of <see cref="Direction"/>, falls under <see cref="Gravity"/>, and fades and scales from
/// its start values to its end values over its lifetime, then is gone. Positions are worked out from the time
/// since the burst, not summed frame by frame, so the same clock gives the same picture whatever the frame
/// rate; the random choices come from <see cref="Seed"/>, so the same seed gives the same bursts.
/// Distances are reference pixels in the emitter's space (y up), angles degrees counter-clockwise from +x.
/// </para>
/// </summary>
public sealed class ParticleEmitter : Widget
{
    private struct Particle
    {
        public double Birth;
        public float Life;
        public Vector2 Origin;
        public Vector2 Velocity;
        public float Rotation;
        public float Spin;
        public UiColor Tint;
    }

    private List<Particle> _particles = [];
    private Random? _random;
    private int _seed = 1;

    public string? AtlasName { get; set; }
    public string? SpriteName { get; set; }

    public int BurstCount { get; set; } = 8;
    public float LifetimeMin { get; set; } = 0.45f;
    public float LifetimeMax { get; set; } = 0.7f;
    public float SpeedMin { get; set; } = 120f;
    public float SpeedMax { get; set; } = 260f;
    public float Direction { get; set; } = 90f;
    /// <summary>The width of the cone of directions, centred on <see cref="Direction"/>; 360 for all round.</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Acceleration in reference pixels a second squared; y up, so a fall is negative.</summary>
    public Vector2 Gravity { get; set; } = new(0, -900f);
    /// <summary>The size of the rectangle, centred on the emitter, in which particles start.</summary>
    public Vector2 EmitArea { get; set; }
    /// <summary>The particle's side at scale 1.</summary>
    public float ParticleSize { get; set; } = 18f;
    public float StartScale { get; set; } = 1f;
    public float EndScale { get; set; } = 0.3f;
    public float StartAlpha { get; set; } = 1f;
    public float EndAlpha { get; set; }
    /// <summary>Each particle turns at a speed chosen in ±this, degrees a second, from a random start angle.</summary>
    public float SpinMax { get; set; } = 180f;
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Seeds the random choices; setting it starts the sequence again.</summary>
    public int Seed
    {
        get => _seed;
        set { _seed = value; _random = null; }
    }

    public int AliveCount => _particles.Count;
    public bool IsPlaying => _particles.Count > 0;

    private double Now => IgnoreTimeScale ? Time.UnscaledTime : Time.Time;

    /// <summary>Starts <paramref name="count"/> particles (default <see cref="BurstCount"/>) now, tinted by <paramref name="tint"/>.</summary>
    public void Burst(int? count = null, UiColor? tint = null)
    {
        var random = _random ??= new Random(_seed);
        double now = Now;
        int n = count ?? BurstCount;
        for (int i = 0; i < n; i++)
        {
            float angle = (Direction + (Next(random) - 0.5f) * Spread) * MathF.PI / 180f;
            float speed = Lerp(SpeedMin, SpeedMax, Next(random));
            _particles.Add(new Particle
            {
                Birth = now,
                Life = MathF.Max(1e-3f, Lerp(LifetimeMin, LifetimeMax, Next(random))),
                Origin = new Vector2((Next(random) - 0.5f) * EmitArea.X, (Next(random) - 0.5f) * EmitArea.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = Next(random) * 360f,
                Spin = (Next(random) * 2f - 1f) * SpinMax,
                Tint = tint ?? UiColor.White,
            });
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _particles.Clear();

    protected internal override Component CloneMembers()
    {
        var copy = (ParticleEmitter)base.CloneMembers();
        copy._particles = [];
        copy._random = null;
        return copy;
    }

    protected internal override void Update()
    {
        // Every cell of the board has emitters, nearly all idle, and this runs for each of them every
        // frame: a plain loop, since a capturing lambda would allocate on each call.
        if (_particles.Count == 0) return;
        double now = Now;
        int kept = 0;
        for (int i = 0; i < _particles.Count; i++)
            if (now - _particles[i].Birth < _particles[i].Life) _particles[kept++] = _particles[i];
        _particles.RemoveRange(kept, _particles.Count - kept);
    }

    protected internal override void OnDisable() => _particles.Clear();

    protected internal override void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip)
    {
        if (_particles.Count == 0) return;
        var atlas = AtlasName == null ? null : UiRoot.For(Owner)?.Atlases.Find(AtlasName);
        var uv = Sprite.UvOf(atlas, atlas?.FindSprite(SpriteName ?? ""));
        double now = Now;
        foreach (var p in _particles)
        {
            float age = (float)(now - p.Birth);
            if (age < 0 || age >= p.Life) continue;
            float f = age / p.Life;
            float half = ParticleSize * Lerp(StartScale, EndScale, f) * 0.5f;
            var at = p.Origin + p.Velocity * age + 0.5f * age * age * Gravity;
            var placed = Matrix4x4.CreateRotationZ((p.Rotation + p.Spin * age) * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(at.X, at.Y, 0) * toRoot;
            var tint = color * p.Tint;
            var item = list.AddQuad(DrawItemKind.Sprite, this, placed, new UiRect(-half, -half, half, half), uv,
                tint.WithAlpha(tint.A * Lerp(StartAlpha, EndAlpha, f)), clip);
            if (item == null) continue;
            item.Atlas = AtlasName;
            item.SpriteName = SpriteName;
        }
    }

    private static float Next(Random r) => (float)r.NextDouble();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
