using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;

namespace Keyfall.Field;

/// <summary>
/// The little "one lock fewer" mark beside the lock counter. It appears a little right of and
/// below the counter, lives ANIM_TIME seconds (its template animates the rest) and goes away.
/// </summary>
public sealed class FlyMinusLockProxy : Component
{
    public const float ANIM_TIME = 1.5f;

    public float curTime;

    public void Init() { }

    /// <summary>Places the mark near <paramref name="pos"/>, the counter's local position.</summary>
    public void Show(Vector3 pos)
    {
        float u = GameRandom.Range(30f, 50f);
        float v = GameRandom.Range(-25f, -5f);
        Node.LocalPosition = new Vector3(pos.X + u, pos.Y + v, pos.Z);
    }

    protected override void Update()
    {
        curTime += Time.DeltaTime;
        if (curTime >= ANIM_TIME)
        {
            curTime = 0;
            Recycle();
        }
    }

    // Parked under the pool's root rather than left under the counter, so a screen rebuilt
    // later cannot take pooled marks down with it.
    public void Recycle() => ObjectPool.Instance.Recycle(Owner, true);
}
