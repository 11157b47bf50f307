using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Field;

namespace Keyfall.Desktop.VisualBed;

/// <summary>
/// The tween engine at work: every ease as a row (a cube moving across and back on it, its name
/// beside it), then a position shake, a scale shake and a cube following a Catmull-Rom path.
/// </summary>
internal static class EaseScene
{
    public static void Build(World world)
    {
        var eases = Enum.GetValues<Ease>();
        const float distance = 32f, fov = 30f;
        float halfHeight = distance * MathF.Tan(fov * MathF.PI / 360f);
        float top = 7.25f, step = 0.4f;
        SceneKit.AddCamera(new Vector3(0, 0, -distance), Vector3.Zero, fov: fov);
        SceneKit.AddSun();
        float ScreenY(float y) => 0.5f - y / (2f * halfHeight);

        for (int i = 0; i < eases.Length; i++)
        {
            var (_, color) = SceneKit.Palette[i % SceneKit.Palette.Length];
            float y = top - i * step;
            var cube = MeshBuild.Shape("Ease " + eases[i], PrimitiveShape.RoundedCube, Material.Plastic(eases[i].ToString(), color),
                new Vector3(-1.6f, y, 0), new Vector3(0.34f), detail: 0.2f);
            var runner = cube.Owner.AddComponent<EasePingPong>();
            runner.Ease = eases[i];
            runner.From = new Vector3(-1.6f, y, 0);
            // Short enough that the elastic and back eases' overshoot stays on screen.
            runner.To = new Vector3(2.6f, y, 0);
            SceneKit.PlainLabel(eases[i].ToString(), 0.03f, ScreenY(y), 0.014f, align: 0f);
        }

        float row = top - eases.Length * step - 0.5f;
        var shaken = MeshBuild.Shape("Shake position", PrimitiveShape.RoundedCube, Material.Plastic("Red", SceneKit.Palette[5].Color),
            new Vector3(-3f, row - 0.6f, 0), new Vector3(0.8f), detail: 0.2f);
        shaken.Owner.AddComponent<ShakeAgain>().Scale = false;
        var pulsed = MeshBuild.Shape("Shake scale", PrimitiveShape.RoundedCube, Material.Plastic("Yellow", SceneKit.Palette[8].Color),
            new Vector3(-0.6f, row - 0.6f, 0), new Vector3(0.8f), detail: 0.2f);
        pulsed.Owner.AddComponent<ShakeAgain>().Scale = true;
        var walker = MeshBuild.Shape("Path", PrimitiveShape.Sphere, Material.Plastic("Blue", SceneKit.Palette[7].Color),
            new Vector3(1.6f, row, 0), new Vector3(0.5f));
        walker.Owner.AddComponent<PathLoop>();
        SceneKit.PlainLabel("tweens", 0.5f, 0.035f, 0.032f);
        foreach (var (text, x) in new[] { ("shake", 0.18f), ("shake scale", 0.43f), ("path", 0.75f) })
        {
            SceneKit.PlainLabel(text, x, ScreenY(row - 1.7f), 0.018f);
        }
    }
}

/// <summary>Moves its object across on one ease, rests, and comes back on the same ease, for ever.</summary>
internal sealed class EasePingPong : Component
{
    public Ease Ease { get; set; }
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Start() => Go(forward: true);

    private void Go(bool forward) =>
        Node.MoveTo(forward ? To : From, 1.6f).SetEase(Ease).SetDelay(0.5f).OnComplete(() => Go(!forward));
}

/// <summary>Shakes its object's position or scale once a second and a half.</summary>
internal sealed class ShakeAgain : Component
{
    public bool Scale { get; set; }

    protected override void Start() => Shake();

    private void Shake()
    {
        Tween t = Scale ? Node.ShakeScale(0.9f, 0.5f, 12) : Node.ShakePosition(0.9f, 0.45f, 14);
        t.SetDelay(0.6f).OnComplete(Shake);
    }
}

/// <summary>Follows a closed Catmull-Rom loop through four points and goes round again.</summary>
internal sealed class PathLoop : Component
{
    private Vector3 _home;

    protected override void Start()
    {
        _home = Node.Position;
        Round();
    }

    private void Round()
    {
        Vector3[] points =
        {
            _home + new Vector3(1.2f, 0.9f, 0), _home + new Vector3(2.4f, 0, 0),
            _home + new Vector3(1.2f, -1.2f, 0), _home,
        };
        Node.PathTo(points, 2.4f).SetEase(Ease.Linear).OnComplete(Round);
    }
}
