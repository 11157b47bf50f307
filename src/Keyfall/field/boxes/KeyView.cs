using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;

namespace Keyfall.Field;

/// <summary>
/// One key slot of a box and the key model in it. The model stays in its slot while the box is
/// closed or open, and flies on its own, on an arc, to the lock that reserved it.
/// </summary>
public sealed class KeyView
{
    public readonly SceneObject ItemGo;
    public readonly Node Trans;
    /// <summary>The slot's own padlock marker: hidden at creation and never used.</summary>
    public readonly Node? lockTr;
    public readonly Node? keyParent;
    public readonly Node? keyTr;
    public readonly float keyMoveSpeed;
    private readonly ColorSymbolMark? symbol;

    /// <summary>How much bigger a key grows while it flies.</summary>
    public const float FlightScale = 1.7f;

    /// <summary>Set while the key flies to its lock; cleared when it lands (the books count it until then).</summary>
    public bool IsFlying { get; private set; }

    // Each flight and each recycle bumps this, so the clean-up a landed key schedules for a second
    // later cannot hide the same key after its box was recycled and dealt out again.
    private int _use;

    public KeyView(SceneObject itemGo)
    {
        keyMoveSpeed = 7f;
        ItemGo = itemGo;
        Trans = itemGo.Node;
        lockTr = Trans.Find("Lock");
        Util.SetExpandActive(lockTr, false);
        var model = ObjectPool.Instance.Get("Prop", "key", Trans, false);
        if (model is null) return;
        keyParent = model.Node;
        keyTr = keyParent.Find("key");
        symbol = keyTr?.Find("Symbol")?.Owner.GetComponent<ColorSymbolMark>();
        keyParent.LocalPosition = Vector3.Zero;
        keyParent.LocalEulerAngles = Vector3.Zero;
        keyParent.LocalScale = Vector3.One;
        model.SetActive(false);
    }

    /// <summary>The key takes the symbol of its crate's colour (a colour id 1 to 9).</summary>
    public void SetColour(int colorID) => symbol?.SetColour(colorID);

    public void ShowKey(bool show)
    {
        if (keyParent is null) return;
        if (show)
        {
            Util.SetExpandActive(keyTr, true);
            Util.SetExpandActive(keyParent, true);
            return;
        }
        var parent = keyParent;
        parent.KillTweens();
        parent.LocalScale = Vector3.One;
        parent.ScaleTo(0f, 0.5f).OnComplete(() => parent.Owner.SetActive(false));
    }

    /// <summary>Flies the key over a raised midpoint to <paramref name="target"/>; <paramref name="action"/> runs once on arrival.</summary>
    public void MoveKeyToTarget(Node target, Action? action)
    {
        if (keyParent is null)
        {
            action?.Invoke();
            return;
        }
        var parent = keyParent;
        int use = ++_use;
        IsFlying = true;
        parent.SetParent(null, true);
        Vector3 t = target.Position;
        Vector3 k = parent.Position;
        Vector3 m = (t + k) / 2f + new Vector3(0f, 1f, 0f);
        float duration = (Vector3.Distance(k, m) + Vector3.Distance(m, t)) / keyMoveSpeed;
        parent.RotateTo(target.EulerAngles, duration);
        // A key lying in its crate is small; on its way it grows so the eye can follow it to its lock.
        parent.ScaleTo(FlightScale * parent.LocalScale.X, duration * 0.4f).SetEase(Ease.OutQuad);
        parent.PathTo(new[] { m, t }, duration, 10).SetEase(Ease.Linear).OnComplete(() =>
        {
            IsFlying = false;
            Util.SetExpandActive(keyTr, false);
            action?.Invoke();
            ToolMgr.Instance.DelayCallBack(() =>
            {
                if (use == _use) Recycle();
            }, 1f);
        });
    }

    public void Recycle()
    {
        if (keyParent is null) return;
        _use++;
        keyParent.KillTweens();
        IsFlying = false;
        keyParent.SetParent(Trans, true);
        keyParent.Owner.SetActive(false);
        keyParent.LocalPosition = Vector3.Zero;
        keyParent.LocalEulerAngles = Vector3.Zero;
        keyParent.LocalScale = Vector3.One;
    }
}
