using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// Rigid bodies the way the field uses them: a stack of planks held kinematic until one is let go
/// with a push and a spin and falls out of sight under gravity, then comes back; and coloured
/// boxes dropped from above, tumbling down past them.
/// </summary>
internal static class BodiesScene
{
    public static void Build(World world)
    {
        SceneKit.AddCamera(new Vector3(0, 1.5f, -12f), new Vector3(0, 0.8f, 0), fov: 44f);
        SceneKit.AddSun();
        SceneKit.AddRoom(floorY: -6f, wallZ: 3f);
        var wood = Material.Wood("wood", ColorLooks.Wood);
        for (int i = 0; i < 5; i++)
        {
            var plank = MeshBuild.Shape("Plank " + i, PrimitiveShape.RoundedCube, wood,
                new Vector3(i % 2 == 0 ? -0.6f : 0.6f, -1.5f + i * 0.9f, 0), new Vector3(3.2f, 0.4f, 0.4f), detail: 0.12f);
            var body = plank.Owner.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            plank.Owner.AddComponent<PlankDropper>().Delay = 0.6f + i * 0.9f;
        }
        new SceneObject("Box rain").AddComponent<BoxRain>();
        SceneKit.Label("bodies: planks let go, boxes falling", 0.5f, 0.05f, 0.028f);
    }
}

/// <summary>Holds its plank, lets it fall with a push and a spin, and puts it back once it is out of sight.</summary>
internal sealed class PlankDropper : Component
{
    private Vector3 _home;
    private Quaternion _homeRotation;
    private float _wait;
    public float Delay { get; set; } = 1f;

    protected override void Start()
    {
        _home = Node.Position;
        _homeRotation = Node.Rotation;
        _wait = Delay;
    }

    protected override void Update()
    {
        var body = GetComponent<Rigidbody>()!;
        if (body.IsKinematic)
        {
            _wait -= World.Time.DeltaTime;
            if (_wait > 0f) return;
            body.IsKinematic = false;
            body.AddForce(new Vector3(_home.X > 0 ? 1.5f : -1.5f, 3f, -1f), ForceMode.Impulse);
            body.AngularVelocity = new Vector3(0.8f, 0.3f, _home.X > 0 ? -1.6f : 1.6f);
        }
        else if (Node.Position.Y < -9f)
        {
            body.IsKinematic = true;
            Node.Position = _home;
            Node.Rotation = _homeRotation;
            _wait = 2.5f;
        }
    }
}

/// <summary>Drops a small box of the next colour every 0.35 s from above the picture; each goes once it has fallen past the floor.</summary>
internal sealed class BoxRain : Component
{
    // The first box drops at once.
    private float _clock = 0.35f;
    private int _count;
    private readonly Random _rng = new(3);
    private Material[] _materials = Array.Empty<Material>();

    protected override void Start() =>
        _materials = SceneKit.Palette.Select(p => Material.Plastic(p.Name, p.Color)).ToArray();

    protected override void Update()
    {
        _clock += World.Time.DeltaTime;
        if (_clock < 0.35f) return;
        _clock = 0f;
        var box = MeshBuild.Shape("Falling box", PrimitiveShape.RoundedCube, _materials[_count++ % _materials.Length],
            new Vector3((float)_rng.NextDouble() * 4f - 2f, 8.5f, -0.8f), new Vector3(0.45f), detail: 0.18f);
        var body = box.Owner.AddComponent<Rigidbody>();
        // Already falling when it comes into sight at the top.
        body.Velocity = new Vector3(0, -6f, 0);
        body.AngularVelocity = new Vector3((float)_rng.NextDouble() * 4f - 2f, (float)_rng.NextDouble() * 4f - 2f, (float)_rng.NextDouble() * 4f - 2f);
        box.Owner.AddComponent<GoneBelow>();
    }
}

/// <summary>Destroys its object once it has fallen below the room.</summary>
internal sealed class GoneBelow : Component
{
    protected override void Update()
    {
        if (Node.Position.Y < -9f) World.Destroy(Owner);
    }
}
