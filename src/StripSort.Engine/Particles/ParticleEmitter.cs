using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Widgets;

namespace StripSort.Engine.Particles;

/// <summary>A simple particle effect: bursts and a steady stream of sprites or flat pieces that fly, fall, turn, shrink and fade.</summary>
/// <remarks>
/// Particles live in the node's local space (canvas pixels on a canvas, world units elsewhere) and move on the
/// game clock, so a paused game freezes them. Under a canvas they draw in hierarchy order with the widgets; elsewhere
/// the emitter is a layer of its own seen through the main camera. Particles are kept in one array sized to
/// <see cref="maxParticles"/>: a burst beyond it is cut short, and a running effect allocates nothing.
/// Activating the node restarts the effect when <see cref="playOnEnable"/> is set.
/// </remarks>
public sealed class ParticleEmitter : DrawLayer
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float life;
        public float rotation;
        public float spin;
        public Color color;
    }

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float emitClock;
    private float emitDebt;
    private bool emitting;
    private Random? random;

    /// <summary>Above the world's sprites, under the canvas, when drawn as a world layer.</summary>
    public ParticleEmitter() => drawOrder = 50;

    public bool playOnEnable { get; set; } = true;

    /// <summary>Particles let out at once by <see cref="Play"/>.</summary>
    public int burstCount { get; set; } = 30;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate { get; set; }

    /// <summary>Seconds the stream runs after <see cref="Play"/> (unless it loops).</summary>
    public float duration { get; set; } = 1f;

    public bool loop { get; set; }

    public float lifetimeMin { get; set; } = 1f;
    public float lifetimeMax { get; set; } = 1.5f;

    /// <summary>Start speed range, in local units per second.</summary>
    public float speedMin { get; set; } = 300f;
    public float speedMax { get; set; } = 700f;

    /// <summary>Direction of the throw in degrees, 0 along +x, 90 straight up.</summary>
    public float angle { get; set; } = 90f;

    /// <summary>Full width of the cone of directions in degrees (360: every way).</summary>
    public float spread { get; set; } = 360f;

    /// <summary>Acceleration in local units per second squared (y up).</summary>
    public Vector2 gravity { get; set; } = new(0f, -900f);

    public float startSize { get; set; } = 24f;
    public float endSize { get; set; } = 24f;

    /// <summary>Width over height of a particle (confetti strips are narrower than tall).</summary>
    public float aspect { get; set; } = 1f;

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color startColorA { get; set; } = Color.white;
    public Color startColorB { get; set; } = Color.white;

    /// <summary>Spin range in degrees per second.</summary>
    public float rotationSpeedMin { get; set; }
    public float rotationSpeedMax { get; set; }

    public bool randomStartRotation { get; set; } = true;

    /// <summary>Share of each particle's life, at its end, over which it fades out (0: no fade).</summary>
    public float fadeOut { get; set; } = 0.3f;

    /// <summary>The picture of one particle; a flat piece in its colour when not set.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Size of the box, centred on the node, in which particles start.</summary>
    public Vector2 emitArea { get; set; }

    public int maxParticles { get; set; } = 256;

    /// <summary>Moves on the unscaled clock, for effects over a paused game.</summary>
    public bool useUnscaledTime { get; set; }

    public int particleCount => count;

    /// <summary>Still letting particles out.</summary>
    public bool isEmitting => emitting;

    /// <summary>Emitting or with particles in flight.</summary>
    public bool isPlaying => emitting || count > 0;

    /// <summary>Clears the effect and starts it again: the burst, then the stream for <see cref="duration"/>.</summary>
    public void Play()
    {
        Clear();
        emitting = true;
        emitClock = 0f;
        emitDebt = 0f;
        Emit(burstCount);
    }

    /// <summary>Stops letting particles out; those in flight finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Lets out <paramref name="number"/> particles now.</summary>
    public void Emit(int number)
    {
        if (number <= 0) return;
        EnsureCapacity();
        var rng = random ??= new Random(unchecked(runtime.options.seed * 7919 + creationIndex));
        for (int i = 0; i < number && count < particles.Length; i++)
        {
            float dir = (angle + ((float)rng.NextDouble() - 0.5f) * spread) * FloatMath.Deg2Rad;
            float speed = FloatMath.Lerp(speedMin, speedMax, (float)rng.NextDouble());
            var area = emitArea;
            ref var p = ref particles[count++];
            p.position = new Vector2(((float)rng.NextDouble() - 0.5f) * area.X, ((float)rng.NextDouble() - 0.5f) * area.Y);
            p.velocity = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * speed;
            p.age = 0f;
            p.life = MathF.Max(1e-3f, FloatMath.Lerp(lifetimeMin, lifetimeMax, (float)rng.NextDouble()));
            p.rotation = randomStartRotation ? (float)rng.NextDouble() * 360f : 0f;
            p.spin = FloatMath.Lerp(rotationSpeedMin, rotationSpeedMax, (float)rng.NextDouble());
            p.color = Color.Lerp(startColorA, startColorB, (float)rng.NextDouble());
        }
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        emitting = false;
        Clear();
    }

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        var g = gravity * dt;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.life)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
        if (!emitting) return;
        emitClock += dt;
        bool running = loop || emitClock <= duration;
        if (running && emissionRate > 0f)
        {
            emitDebt += emissionRate * dt;
            int whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
        }
        if (!running) emitting = false;
    }

    public override void BuildDrawList(DrawList list)
    {
        // Under a canvas the canvas draws the particles in hierarchy order.
        for (var n = node.parent; n != null; n = n.parent)
            if (n.GetComponent<Canvas>() is { enabled: true }) return;
        var cam = runtime.mainCamera;
        if (cam == null || count == 0) return;
        // World units to screen pixels: the camera's view as a matrix after the node's own.
        float ppu = cam.pixelsPerUnit;
        var camPos = cam.node.position;
        var toScreen = Matrix4x4.CreateScale(ppu, ppu, 1f);
        toScreen.Translation = new Vector3(VirtualScreen.Width / 2f - camPos.X * ppu, VirtualScreen.Height / 2f - camPos.Y * ppu, 0f);
        DrawInto(list, node.localToWorldMatrix * toScreen, 1f, new Rect(0, 0, VirtualScreen.Width, VirtualScreen.Height));
    }

    /// <summary>Draws the particles placed by <paramref name="toScreen"/> (local to screen pixels, y up).</summary>
    internal void DrawInto(DrawList list, in Matrix4x4 toScreen, float opacity, Rect cull)
    {
        if (count == 0) return;
        var s = sprite;
        float fade = fadeOut;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.life;
            float a = opacity;
            if (fade > 0f && t > 1f - fade) a *= MathF.Max(0f, (1f - t) / fade);
            var c = p.color;
            c = new Color(c.r, c.g, c.b, c.a * a);
            if (c.a <= 0f) continue;
            float h = FloatMath.Lerp(startSize, endSize, t);
            if (h <= 0f) continue;
            float w = h * aspect;
            float rad = p.rotation * FloatMath.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var center = Vector3.Transform(new Vector3(p.position, 0f), toScreen);
            var ax = Vector3.TransformNormal(new Vector3(cos * w, sin * w, 0f), toScreen);
            var ay = Vector3.TransformNormal(new Vector3(-sin * h, cos * h, 0f), toScreen);
            float reach = MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(ax.Y) + MathF.Abs(ay.Y);
            if (center.X + reach < cull.xMin || center.X - reach > cull.xMax || center.Y + reach < cull.yMin || center.Y - reach > cull.yMax) continue;
            WidgetGeometry.FromAxes(new Vector2(center.X, center.Y), new Vector2(ax.X, ax.Y), new Vector2(ay.X, ay.Y),
                out var drawCenter, out var size, out var rotation, out var mirrored);
            if (s != null) list.Sprite(s.texture, s.region, drawCenter, size, rotation, c, flipX: mirrored);
            else list.Rect(WidgetGeometry.DrawRect(drawCenter, size), c, 0f, null, rotation);
        }
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        particles = next;
    }
}
