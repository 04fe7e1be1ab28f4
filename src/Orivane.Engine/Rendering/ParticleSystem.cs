using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Particles emitted in bursts on request, or steadily while playing: thrown along the object's up axis within a
/// cone from anywhere in a box around the object, falling under gravity, carried by a wind zone, growing and fading
/// over their life. They live in world space, so they stay where they were thrown when the emitter moves on. They
/// are drawn as quads facing the main camera, stretched along their motion when asked (rain streaks), in one mesh of
/// the object's <see cref="MeshRenderer"/> (added when missing); its vertex colour alpha carries the fade and its uv
/// runs 0..1 across each quad. Dead particles stay in the mesh as collapsed quads, so that it is rewritten in place.
/// </summary>
public sealed class ParticleSystem : Component
{
    public int maxParticles = 128;
    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1.5f;
    /// <summary>Launch speed, world units per second; each particle takes 60 to 100 % of it.</summary>
    public float startSpeed = 5f;
    /// <summary>How far launch directions scatter from the up axis: 0 none, 1 up to 45°.</summary>
    public float spread = 0.5f;
    /// <summary>Quad size at birth and at death, world units.</summary>
    public float startSize = 0.5f;
    public float endSize = 1.5f;
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public Color color = Color.white;
    /// <summary>Particles a second while playing.</summary>
    public float emissionRate;
    /// <summary>Half sizes, world units, of the box around the object that particles start from.</summary>
    public Vector3 emissionBox;
    /// <summary>The air the particles move with, if any.</summary>
    public WindZone? windZone;
    /// <summary>Seconds of motion a quad's length shows: 0 draws square quads.</summary>
    public float stretch;

    private float _toEmit;

    private struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
    }

    private Particle[] _particles = [];
    private int _count;
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Color32[] _colors = [];
    private Random _random = new(1);

    /// <summary>Emitting steadily at <see cref="emissionRate"/>.</summary>
    public bool isPlaying { get; private set; }

    public void Play() => isPlaying = true;

    /// <summary>Stops emitting; the particles alive live on.</summary>
    public void Stop()
    {
        isPlaying = false;
        _toEmit = 0f;
    }

    /// <summary>Particles alive.</summary>
    public int particleCount => _count;

    /// <summary>Particle <paramref name="index"/>'s world position, for index &lt; <see cref="particleCount"/>.</summary>
    public Vector3 GetPosition(int index) => _particles[index].position;

    /// <summary>Restarts the launch scatter from a seed, for repeatable bursts.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A mesh of its own: a copy made from a template must not write into the template's.</summary>
    protected internal override void Awake()
    {
        _mesh = new Mesh { name = name + " particles" };
        _mesh.MarkDynamic();
        var renderer = sceneObject.GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
        renderer.mesh = _mesh;
        Allocate();
    }

    protected internal override void OnDestroy() => _mesh?.Dispose();

    /// <summary>Throws <paramref name="count"/> particles from the object's position; beyond the capacity the rest are dropped.</summary>
    public void Emit(int count)
    {
        if (_particles.Length != maxParticles) Allocate();
        Vector3 origin = transform.position;
        Vector3 up = transform.up;
        Vector3 side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 other = Vector3.Cross(up, side);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Vector3 start = origin + emissionBox * new Vector3(Centred(), Centred(), Centred());
            float turn = (float)_random.NextDouble() * MathF.Tau;
            float tilt = spread * (float)_random.NextDouble();
            Vector3 direction = Vector3.Normalize(up + tilt * (MathF.Cos(turn) * side + MathF.Sin(turn) * other));
            _particles[_count++] = new Particle
            {
                position = start,
                velocity = direction * startSpeed * (0.6f + 0.4f * (float)_random.NextDouble()),
                lifetime = startLifetime,
            };
        }
    }

    private float Centred() => 2f * (float)_random.NextDouble() - 1f;

    protected internal override void LateUpdate()
    {
        float dt = GameTime.deltaTime;
        if (isPlaying)
        {
            _toEmit += emissionRate * dt;
            int whole = (int)_toEmit;
            _toEmit -= whole;
            Emit(whole);
        }
        Vector3 air = windZone is { isActiveAndEnabled: true } zone ? zone.velocity : Vector3.Zero;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last one takes the dead one's place, and is itself moved on this frame.
                p = _particles[--_count];
                i--;
                continue;
            }
            p.velocity += gravity * dt;
            p.position += (p.velocity + air) * dt;
        }
        WriteMesh(air);
    }

    private void Allocate()
    {
        maxParticles = System.Math.Max(1, maxParticles);
        _particles = new Particle[maxParticles];
        _count = 0;
        _vertices = new Vector3[4 * maxParticles];
        _colors = new Color32[4 * maxParticles];
        var uv = new Vector2[4 * maxParticles];
        var indices = new int[6 * maxParticles];
        for (int i = 0; i < maxParticles; i++)
        {
            uv[4 * i] = new Vector2(0f, 0f);
            uv[4 * i + 1] = new Vector2(1f, 0f);
            uv[4 * i + 2] = new Vector2(1f, 1f);
            uv[4 * i + 3] = new Vector2(0f, 1f);
            int v = 4 * i;
            indices[6 * i] = v;
            indices[6 * i + 1] = v + 2;
            indices[6 * i + 2] = v + 1;
            indices[6 * i + 3] = v;
            indices[6 * i + 4] = v + 3;
            indices[6 * i + 5] = v + 2;
        }
        if (_mesh is null) return;
        _mesh.vertices = _vertices;
        _mesh.colors = _colors;
        _mesh.uv = uv;
        _mesh.triangles = indices;
    }

    /// <summary>Quads in the object's space (the renderer draws with its transform), facing the main camera.</summary>
    private void WriteMesh(Vector3 air)
    {
        if (_mesh is null) return;
        Matrix4x4 toLocal = Matrix4x4.Invert(transform.localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        Quaternion facing = Camera.main?.transform.rotation ?? Quaternion.Identity;
        Vector3 right = Vector3.Transform(Vector3.UnitX, facing), up = Vector3.Transform(Vector3.UnitY, facing);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, facing);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < _particles.Length; i++)
        {
            int v = 4 * i;
            if (i >= _count)
            {
                _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = Vector3.Zero;
                continue;
            }
            Particle p = _particles[i];
            float life = p.age / p.lifetime;
            float half = 0.5f * (startSize + (endSize - startSize) * life);
            Vector3 r = right * half, u = up * half;
            if (stretch > 0f && StreakAxes(p.velocity + air, forward, half) is var (side, along))
                (r, u) = (side, along);
            _vertices[v] = Vector3.Transform(p.position - r - u, toLocal);
            _vertices[v + 1] = Vector3.Transform(p.position + r - u, toLocal);
            _vertices[v + 2] = Vector3.Transform(p.position + r + u, toLocal);
            _vertices[v + 3] = Vector3.Transform(p.position - r + u, toLocal);
            var c = new Color(color.r, color.g, color.b, color.a * (1f - life)).ToColor32();
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = c;
            for (int corner = v; corner < v + 4; corner++)
            {
                min = Vector3.Min(min, _vertices[corner]);
                max = Vector3.Max(max, _vertices[corner]);
            }
        }
        _mesh.MarkVerticesChanged();
        _mesh.bounds = _count > 0 ? Bounds.FromMinMax(Vector3.Min(min, max), Vector3.Max(min, max)) : default;
    }

    /// <summary>A quad's half axes along its motion and across it as seen; none for a particle moving toward the eye.</summary>
    private (Vector3 side, Vector3 along)? StreakAxes(Vector3 motion, Vector3 viewForward, float half)
    {
        Vector3 across = Vector3.Cross(motion, viewForward);
        float length = across.Length();
        if (length < 1e-4f) return null;
        Vector3 along = Vector3.Normalize(motion) * (half + 0.5f * motion.Length() * stretch);
        return (across / length * half, along);
    }
}
