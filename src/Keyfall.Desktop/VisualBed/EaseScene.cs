using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;

namespace Keyfall.Desktop.VisualBed;

/// <summary>Every ease as a row: a cube going across and back on it, its name beside it.</summary>
internal static class EaseScene
{
    public static void Build(World world)
    {
        var eases = Enum.GetValues<Ease>();
        float top = 7.8f, step = 15.6f / (eases.Length - 1);
        const float distance = 32f, fov = 30f;
        float halfHeight = distance * MathF.Tan(fov * MathF.PI / 360f);
        SceneKit.AddCamera(new Vector3(0, 0, -distance), Vector3.Zero, fov: fov, background: ColorF.FromHex("#F1D6B4"));
        SceneKit.AddSun();
        for (int i = 0; i < eases.Length; i++)
        {
            var (_, color) = SceneKit.Palette[i % SceneKit.Palette.Length];
            float y = top - i * step;
            var cube = SceneKit.Shape("Ease " + eases[i], PrimitiveShape.RoundedCube, Material.Plastic(eases[i].ToString(), color),
                new Vector3(-1.6f, y, 0), new Vector3(0.4f), detail: 0.2f);
            var runner = cube.Owner.AddComponent<EaseRunner>();
            runner.Ease = eases[i];
            runner.From = new Vector3(-1.6f, y, 0);
            runner.To = new Vector3(4.2f, y, 0);
            var label = SceneKit.Label(eases[i].ToString(), 0.03f, 0.5f - y / (2f * halfHeight), 0.016f, align: 0f, color: ColorF.FromHex("#3B2416"));
            label.Shadow = null;
        }
    }
}

/// <summary>Moves its object from one point to another and back on one ease, with a short rest at each end.</summary>
internal sealed class EaseRunner : Component
{
    public Ease Ease { get; set; }
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    public float Duration { get; set; } = 1.6f;
    public float Rest { get; set; } = 0.5f;
    private float _t;

    protected override void Update()
    {
        _t += World.Time.DeltaTime;
        float leg = Duration + Rest;
        float phase = _t % (2 * leg);
        bool back = phase >= leg;
        float local = Math.Clamp((back ? phase - leg : phase) / Duration, 0f, 1f);
        float k = EaseFunctions.Evaluate(Ease, local);
        Node.Position = back ? Vector3.Lerp(To, From, k) : Vector3.Lerp(From, To, k);
    }
}
