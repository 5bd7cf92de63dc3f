using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// An emitter of small sprites (sparks, stars, confetti, trails), drawn as quads through the pipeline like any
/// renderer. It advances in its per-frame step by the frame's seconds. <see cref="Play"/> starts emitting (after
/// the start delay), a cycle lasts <see cref="ParticleMainModule.duration"/> seconds and repeats when looping;
/// otherwise emission ends after one cycle and the system stops when its last particle dies. Particles live in a
/// fixed pool sized by the largest count seen, so steady emission allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitAccumulator;
    private float _delayLeft;
    private bool _startedOnce;
    private uint _random = 0x9E3779B9u;
    private static uint _seed = 1;

    public ParticleSystem()
    {
        _random ^= Interlocked.Increment(ref _seed) * 2654435761u;
    }

    public ParticleMainModule main { get; private set; } = new();

    public ParticleEmissionModule emission { get; private set; } = new();

    public ParticleShapeModule shape { get; private set; } = new();

    public ParticleLifetimeModule overLifetime { get; private set; } = new();

    /// <summary>The picture of every particle (null: a plain square).</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Shortcut for <see cref="ParticleMainModule.startColor"/> as one colour.</summary>
    public Color startColor
    {
        get => main.startColor.min;
        set => main.startColor = value;
    }

    /// <summary>True from <see cref="Play"/> while emitting, and after emission ends until the last particle dies.</summary>
    public bool isPlaying { get; private set; }

    public bool isEmitting { get; private set; }

    public bool isStopped => !isPlaying && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    /// <summary>True while emitting or any particle lives.</summary>
    public bool IsAlive() => isEmitting || _count > 0;

    public override Bounds bounds
    {
        get
        {
            if (_count == 0)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }

            var local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var m = transform.localToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                ref var p = ref _particles[i];
                var at = local ? Vector2.Transform(p.position, m) : p.position;
                var half = new Vector2(p.size / 2);
                min = Vector2.Min(min, at - half);
                max = Vector2.Max(max, at + half);
            }

            return Bounds.FromMinMax(new Vector3(min, transform.position.Z), new Vector3(max, transform.position.Z));
        }
    }

    /// <summary>Starts (or resumes) emitting from the beginning of a cycle; with children, their systems too.</summary>
    public void Play(bool withChildren = true)
    {
        ReserveForPeak();
        if (!isEmitting)
        {
            time = 0;
            _emitAccumulator = 0;
            _delayLeft = Next(main.startDelay);
        }

        isPlaying = true;
        isEmitting = true;
        if (withChildren)
        {
            ForChildren(static ps => ps.Play(false));
        }
    }

    /// <summary>Stops emitting; by default the live particles fly on and the system stops when they are gone.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        isEmitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            _count = 0;
        }

        isPlaying = _count > 0;
        if (withChildren)
        {
            // Two static handlers instead of one capturing the behaviour: stopping on every tap allocates nothing.
            ForChildren(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? StopAndClearChild : StopChild);
        }
    }

    /// <summary>Removes every live particle (emission state is kept).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!isEmitting)
        {
            isPlaying = false;
        }

        if (withChildren)
        {
            ForChildren(static ps => ps.Clear(false));
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Spawn();
        }

        if (_count > 0)
        {
            isPlaying = true;
        }
    }

    /// <summary>
    /// The automatic start waits for the first step, so settings made right after the component was added (such
    /// as switching <see cref="ParticleMainModule.playOnAwake"/> off) apply; enabling it again later plays at once.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (main.playOnAwake && _startedOnce)
        {
            Play(false);
        }
    }

    protected internal override void Start()
    {
        _startedOnce = true;
        if (main.playOnAwake && !isPlaying)
        {
            Play(false);
        }
    }

    protected internal override void OnDisable()
    {
        isEmitting = false;
        isPlaying = false;
        _count = 0;
    }

    protected internal override void Update() => Simulate(world.Time.deltaTime);

    /// <summary>Moves the system on by <paramref name="deltaTime"/> seconds: emission, then motion and ageing.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return;
        }

        if (isEmitting)
        {
            Emit(deltaTime);
        }

        Age(deltaTime);
        if (!isEmitting && _count == 0)
        {
            isPlaying = false;
        }
    }

    private void Emit(float deltaTime)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= deltaTime;
            if (_delayLeft > 0)
            {
                return;
            }

            deltaTime = -_delayLeft;
        }

        var duration = Math.Max(0.0001f, main.duration);
        var end = time + deltaTime;
        while (true)
        {
            var stepEnd = Math.Min(end, duration);
            if (emission.enabled)
            {
                var bursts = emission.bursts;
                for (var b = 0; b < bursts.Count; b++)
                {
                    if (bursts[b].time >= time && bursts[b].time < stepEnd)
                    {
                        Emit(bursts[b].count);
                    }
                }

                _emitAccumulator += (stepEnd - time) * emission.rateOverTime;
                while (_emitAccumulator >= 1)
                {
                    _emitAccumulator -= 1;
                    Spawn();
                }
            }

            time = stepEnd;
            if (end < duration)
            {
                return;
            }

            if (!main.loop)
            {
                isEmitting = false;
                return;
            }

            // Next cycle: bursts fire again.
            end -= duration;
            time = 0;
            if (end <= 0)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Sizes the particle store once for the most particles the modules can keep alive at a time, so an emitter
    /// that keeps playing (a trail behind a dragged piece) never grows its store frame by frame.
    /// </summary>
    private void ReserveForPeak()
    {
        var bursts = 0;
        foreach (var b in emission.bursts)
        {
            bursts += b.count;
        }

        var steady = emission.enabled ? (int)MathF.Ceiling(emission.rateOverTime * Math.Max(main.startLifetime.max, main.startLifetime.min)) + 1 : 0;
        var peak = Math.Min(Math.Max(1, main.maxParticles), Math.Max(16, steady + bursts));
        if (_particles.Length < peak)
        {
            Array.Resize(ref _particles, peak);
        }
    }

    private void Spawn()
    {
        var max = Math.Max(1, main.maxParticles);
        if (_count >= max)
        {
            return;
        }

        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        }

        var angle = (shape.rotation + ((Next01() - 0.5f) * shape.arc)) * Mathf.Deg2Rad;
        var direction = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var offset = Vector2.Zero;
        if (shape.radius > 0)
        {
            var a = Next01() * MathF.Tau;
            var r = shape.radius * MathF.Sqrt(Next01());
            offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        var speed = Next(main.startSpeed);
        ref var p = ref _particles[_count++];
        p.life = Math.Max(0.001f, Next(main.startLifetime));
        p.age = 0;
        p.startSize = Next(main.startSize);
        p.size = p.startSize;
        p.rotation = Next(main.startRotation);
        p.spin = Next(main.angularVelocity);
        p.startColor = main.startColor.Lerp(Next01());
        p.color = p.startColor;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorld;
            p.position = Vector2.Transform(offset, m);
            p.velocity = Vector2.Normalize(Vector2.TransformNormal(direction, m) + new Vector2(1e-9f, 0)) * speed;
            p.rotation += transform.rotation;
        }
        else
        {
            p.position = offset;
            p.velocity = direction * speed;
        }
    }

    private void Age(float deltaTime)
    {
        var gravity = new Vector2(0, -9.81f * main.gravityModifier);
        var force = overLifetime.force + gravity;
        var damping = Math.Clamp(1 - (overLifetime.damping * deltaTime), 0, 1);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += deltaTime;
            if (p.age >= p.life)
            {
                // Keep the pool dense: the last particle takes the dead one's slot.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.velocity = (p.velocity + (force * deltaTime)) * damping;
            p.position += p.velocity * deltaTime;
            p.rotation += p.spin * deltaTime;
            var t = p.age / p.life;
            p.size = overLifetime.sizeEnabled ? p.startSize * Mathf.LerpUnclamped(overLifetime.sizeStart, overLifetime.sizeEnd, t) : p.startSize;
            p.color = overLifetime.colorEnabled ? p.startColor * Color.LerpUnclamped(overLifetime.colorStart, overLifetime.colorEnd, t) : p.startColor;
            i++;
        }
    }

    public override void Collect(DrawList list, Camera camera)
    {
        if (_count == 0)
        {
            return;
        }

        var local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var parent = transform.localToWorld;
        var z = transform.position.Z;
        var rect = new Rect(-0.5f, -0.5f, 1f, 1f);
        var uv = new Rect(0, 0, 1, 1);
        Texture? texture = null;
        if (sprite != null)
        {
            var s = sprite.size;
            var longest = Math.Max(s.X, s.Y);
            if (longest > 0)
            {
                rect = new Rect(-s.X / longest / 2, -s.Y / longest / 2, s.X / longest, s.Y / longest);
            }

            uv = sprite.uvRect;
            texture = sprite.texture;
        }

        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var m = Matrix3x2.CreateScale(p.size) * Matrix3x2.CreateRotation(p.rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(p.position);
            if (local)
            {
                m *= parent;
            }

            list.Add(new DrawCommand
            {
                kind = DrawKind.Quad,
                source = this,
                world = m,
                z = z,
                texture = texture,
                uv = uv,
                local = rect,
                material = sharedMaterial,
                properties = propertyBlock,
                color = p.color,
                sortingLayer = sortingLayerID,
                sortingOrder = sortingOrder,
                renderQueue = 3000,
            });
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _particles = Array.Empty<Particle>();
        _count = 0;
        _startedOnce = false;
        isPlaying = false;
        isEmitting = false;
        var srcMain = main;
        main = new ParticleMainModule
        {
            duration = srcMain.duration,
            loop = srcMain.loop,
            playOnAwake = srcMain.playOnAwake,
            startDelay = srcMain.startDelay,
            startLifetime = srcMain.startLifetime,
            startSpeed = srcMain.startSpeed,
            startSize = srcMain.startSize,
            startRotation = srcMain.startRotation,
            angularVelocity = srcMain.angularVelocity,
            startColor = srcMain.startColor,
            gravityModifier = srcMain.gravityModifier,
            simulationSpace = srcMain.simulationSpace,
            maxParticles = srcMain.maxParticles,
        };
        var srcEmission = emission;
        emission = new ParticleEmissionModule { enabled = srcEmission.enabled, rateOverTime = srcEmission.rateOverTime };
        emission.bursts.AddRange(srcEmission.bursts);
        shape = new ParticleShapeModule { radius = shape.radius, arc = shape.arc, rotation = shape.rotation };
        var l = overLifetime;
        overLifetime = new ParticleLifetimeModule
        {
            sizeEnabled = l.sizeEnabled,
            sizeStart = l.sizeStart,
            sizeEnd = l.sizeEnd,
            colorEnabled = l.colorEnabled,
            colorStart = l.colorStart,
            colorEnd = l.colorEnd,
            damping = l.damping,
            force = l.force,
        };
    }

    private static readonly Action<ParticleSystem> StopChild = static ps => ps.Stop(false, ParticleSystemStopBehavior.StopEmitting);
    private static readonly Action<ParticleSystem> StopAndClearChild = static ps => ps.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);

    private void ForChildren(Action<ParticleSystem> action)
    {
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            ForTree(t.GetChild(i), action);
        }
    }

    private static void ForTree(Transform t, Action<ParticleSystem> action)
    {
        var ps = t.gameObject.GetComponent<ParticleSystem>();
        if (ps != null)
        {
            action(ps);
        }

        for (var i = 0; i < t.childCount; i++)
        {
            ForTree(t.GetChild(i), action);
        }
    }

    private float Next(FloatRange range) => range.min == range.max ? range.min : range.Lerp(Next01());

    /// <summary>
    /// A private generator: particles must not draw from the shared one, whose sequence the game's own
    /// draws depend on.
    /// </summary>
    private float Next01()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777215f;
    }

    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float rotation;
        public float spin;
        public float size;
        public float startSize;
        public float age;
        public float life;
        public Color startColor;
        public Color color;
    }
}
