using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Rendering;

/// <summary>The looks a particle burst can have.</summary>
public enum ParticleStyle
{
    /// <summary>Flat paper pieces in many colours, thrown up, tumbling and drifting down.</summary>
    Confetti,
    /// <summary>Small glints flying out in every direction, shrinking to nothing.</summary>
    Sparkles,
}

/// <summary>
/// A burst of small pieces, simulated by the engine on scaled time so it behaves the same with
/// and without a window. <see cref="Play"/> throws <see cref="Count"/> pieces from the object's
/// position (along its up direction, within <see cref="Spread"/> degrees); each lives its own
/// share of <see cref="Lifetime"/> and is drawn as a small primitive. The effect plays until its
/// last piece is gone (or again and again with <see cref="Loop"/>). Hiding the object clears it.
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly Random s_defaultRandom = new();
    private static readonly Func<Random> s_default = () => s_defaultRandom;
    private static Func<Random> s_randomSource = s_default;

    /// <summary>The bright colours confetti is cut from when none are set.</summary>
    public static readonly ColorF[] DefaultConfetti =
    {
        ColorF.FromHex("#FF4D5E"), ColorF.FromHex("#FFC93C"), ColorF.FromHex("#3DDC84"),
        ColorF.FromHex("#3FA7FF"), ColorF.FromHex("#B36BFF"), ColorF.FromHex("#FF7BC8"),
    };

    private static readonly ColorF[] s_defaultSparkles =
    {
        ColorF.FromHex("#FFE45C"), ColorF.FromHex("#FFF6C2"), ColorF.FromHex("#FFB626"), ColorF.White,
    };

    private struct Piece
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public Vector3 SpinAxis;
        public float Angle;
        public float SpinSpeed;
        public float Age;
        public float Life;
        public float Size;
        public ColorF Color;
    }

    private Piece[] _pieces = Array.Empty<Piece>();
    private int _alive;
    private bool _playing;
    private float _loopTimer;

    static ParticleEffect()
    {
        ProcessReset.Register(typeof(ParticleEffect), () => s_randomSource = s_default);
    }

    /// <summary>Where bursts draw their random numbers; a test or a seeded run points it at its own.</summary>
    public static Func<Random> RandomSource
    {
        get => s_randomSource;
        set => s_randomSource = value ?? s_default;
    }

    public ParticleStyle Style { get; set; } = ParticleStyle.Confetti;
    /// <summary>Pieces thrown by one burst.</summary>
    public int Count { get; set; } = 80;
    /// <summary>The longest a piece lives, in seconds; each lives between 60 % and all of it.</summary>
    public float Lifetime { get; set; } = 2.8f;
    /// <summary>Starting speed in units per second (each piece gets 60 % to 100 % of it).</summary>
    public float Speed { get; set; } = 9f;
    /// <summary>Cone half-angle in degrees round the object's up direction; 180 throws every way.</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Size of one piece in units.</summary>
    public float Size { get; set; } = 0.2f;
    /// <summary>Downward pull in units per second squared.</summary>
    public float Gravity { get; set; } = 5f;
    /// <summary>How fast the air slows the pieces, per second.</summary>
    public float Drag { get; set; } = 1.8f;
    /// <summary>The colours pieces are picked from; null uses the style's own.</summary>
    public ColorF[]? Colors { get; set; }
    /// <summary>Throws a new burst every <see cref="Lifetime"/> seconds until stopped.</summary>
    public bool Loop { get; set; }
    /// <summary>Plays by itself whenever the object is shown.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Between Play and the moment its last piece is gone (or Stop).</summary>
    public bool IsPlaying => _playing;
    /// <summary>Pieces still in the air (they may outlive Stop without a clear).</summary>
    public int AliveCount => _alive;

    /// <summary>Sets the effect up as one of the two standard bursts.</summary>
    public ParticleEffect UseStyle(ParticleStyle style)
    {
        Style = style;
        if (style == ParticleStyle.Confetti)
        {
            Count = 80; Lifetime = 2.8f; Speed = 9f; Spread = 30f; Size = 0.2f; Gravity = 5f; Drag = 1.8f;
        }
        else
        {
            Count = 28; Lifetime = 0.9f; Speed = 3f; Spread = 180f; Size = 0.16f; Gravity = 0.5f; Drag = 3f;
        }
        return this;
    }

    /// <summary>Throws a burst now. Pieces still in the air from an earlier burst keep flying.</summary>
    public void Play()
    {
        if (IsDestroyed || !Owner.ActiveInHierarchy) return;
        _playing = true;
        _loopTimer = 0f;
        Emit();
    }

    /// <summary>Stops the effect; with <paramref name="clear"/> the pieces in the air vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    private void Emit()
    {
        int n = Math.Max(0, Count);
        if (_alive + n > _pieces.Length) Array.Resize(ref _pieces, Math.Max(_alive + n, _pieces.Length * 2));
        var rng = s_randomSource();
        var origin = Node.Position;
        var up = Node.Up;
        var palette = Colors is { Length: > 0 } ? Colors : Style == ParticleStyle.Confetti ? DefaultConfetti : s_defaultSparkles;
        float spread = Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _pieces[_alive++];
            var dir = RandomInCone(rng, up, spread);
            p.Position = origin;
            p.Velocity = dir * Speed * (0.6f + 0.4f * (float)rng.NextDouble());
            p.SpinAxis = RandomUnit(rng);
            p.Angle = (float)rng.NextDouble() * MathF.Tau;
            p.SpinSpeed = (Style == ParticleStyle.Confetti ? 6f : 3f) * (0.5f + (float)rng.NextDouble());
            p.Age = 0f;
            p.Life = Math.Max(1e-3f, Lifetime) * (0.6f + 0.4f * (float)rng.NextDouble());
            p.Size = Size * (0.75f + 0.5f * (float)rng.NextDouble());
            p.Color = palette[rng.Next(palette.Length)];
        }
    }

    protected override void OnEnable()
    {
        World.GetSystem<SceneRenderSystem>().Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop(clear: true);
        World.FindSystem<SceneRenderSystem>()?.Remove(this);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (dt <= 0f) return;
        Step(dt);
        if (_playing && Loop)
        {
            _loopTimer += dt;
            if (_loopTimer >= Math.Max(0.05f, Lifetime))
            {
                _loopTimer = 0f;
                Emit();
            }
        }
        if (_playing && !Loop && _alive == 0) _playing = false;
    }

    private void Step(float dt)
    {
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var pull = new Vector3(0, -Gravity * dt, 0);
        int i = 0;
        while (i < _alive)
        {
            ref var p = ref _pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The order of pieces does not matter: the last one takes the dead one's place.
                _pieces[i] = _pieces[--_alive];
                continue;
            }
            p.Velocity = p.Velocity * keep + pull;
            p.Position += p.Velocity * dt;
            p.Angle += p.SpinSpeed * dt;
            i++;
        }
    }

    internal void AddDraws(List<MeshDraw> meshes)
    {
        bool confetti = Style == ParticleStyle.Confetti;
        var mesh = MeshLibrary.Primitive(confetti ? PrimitiveShape.Quad : PrimitiveShape.Cube);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pieces[i];
            float t = p.Age / p.Life;
            Vector3 scale;
            ColorF color = p.Color;
            if (confetti)
            {
                scale = new Vector3(p.Size, p.Size * 0.6f, 1f);
                // Paper fades only in the last fifth of its life.
                if (t > 0.8f) color = color.WithAlpha(color.A * (1f - t) / 0.2f);
            }
            else
            {
                float s = p.Size * (1f - t);
                scale = new Vector3(s);
            }
            var rot = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Angle);
            meshes.Add(new MeshDraw
            {
                Mesh = mesh,
                World = Trs.Compose(p.Position, rot, scale),
                Color = color,
                Unlit = confetti ? 0.35f : 1f,
                Gloss = confetti ? 0.2f : 0f,
            });
        }
    }

    private static Vector3 RandomUnit(Random rng)
    {
        float z = 2f * (float)rng.NextDouble() - 1f;
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A direction within <paramref name="halfAngle"/> radians of <paramref name="axis"/>, spread evenly over the cap.</summary>
    private static Vector3 RandomInCone(Random rng, Vector3 axis, float halfAngle)
    {
        float cosMax = MathF.Cos(halfAngle);
        float z = 1f - (float)rng.NextDouble() * (1f - cosMax);
        float a = (float)rng.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        axis = axis.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(axis);
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(axis, side);
        return axis * z + side * (r * MathF.Cos(a)) + other * (r * MathF.Sin(a));
    }
}
