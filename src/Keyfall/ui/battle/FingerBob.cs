using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;

namespace Keyfall.UI;

/// <summary>
/// Makes the guiding finger tap the air above its button while it is shown; with reduced motion
/// it rests where each tap lands, pointing at the button all the same.
/// </summary>
public sealed class FingerBob : Component
{
    public const float Height = 36f;
    public const float Speed = 5f;

    private Node? hand;

    protected override void Awake() => hand = Node.Find("Hand");

    protected override void Update()
    {
        if (hand is null) return;
        if (Motion.Reduced)
        {
            hand.LocalPosition = Vector3.Zero;
            return;
        }
        float t = Time.UnscaledTime * Speed;
        hand.LocalPosition = new Vector3(0f, Height * MathF.Abs(MathF.Sin(t)), 0f);
    }
}
