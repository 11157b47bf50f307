using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// A screen. Made once from its template (its creation adds the close catcher, then binds its
/// controls), then opened and closed many times: each open resets it, runs OnPreOpen and InitMsg,
/// shows it, plays the open animation, lends it a mask, and calls OnOpen when the animation ends;
/// each close runs ClearMsg and OnPreClose (which returns the mask), plays the close animation and
/// calls OnClose, which hides it. Open and close animations run on unscaled time, so a paused
/// game still animates its windows.
/// </summary>
public class BaseWindow : Component
{
    public SceneObject? emptyClose;
    public MaskItemView? mask;
    public bool hasOpen;
    public Tween? tweener;
    public CanvasGroup canvasGroup = null!;

    private WindowInfo? m_windowInfo;
    // The fade that runs alongside the scale of a ScaleAndAlpha animation; it dies with tweener.
    private Tween? _sideTween;

    /// <summary>The template's window settings; a template without them gets the defaults.</summary>
    public WindowInfo windowInfo => m_windowInfo ??= GetComponent<WindowInfo>() ?? AddComponent<WindowInfo>();

    protected override void Awake()
    {
        AddClose();
        InitCtrl();
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    protected override void OnDestroy() => DestroyUI();

    // ---- overridable steps ----

    /// <summary>Find the child controls and wire the buttons (once, at creation).</summary>
    public virtual void InitCtrl() { }
    public virtual void DestroyUI() { }
    public virtual void OnPreOpen() { }
    public virtual void OnOpen() { }

    /// <summary>Returns the mask; windows that override it call the base.</summary>
    public virtual void OnPreClose()
    {
        if (mask is not null)
        {
            mask.ClearData();
            mask = null;
        }
    }

    /// <summary>Hides the window; it stays cached. Windows that override it call the base.</summary>
    public virtual void OnClose() => Owner.SetActive(false);

    /// <summary>Register message and button handlers for this opening.</summary>
    public virtual void InitMsg() { }
    /// <summary>Remove what InitMsg registered.</summary>
    public virtual void ClearMsg() { }
    public virtual void InitBtn() { }

    public virtual void CloseWindow() => WindowMgr.Instance.CloseWindow(GetType().Name);

    /// <summary>
    /// The button Esc presses in this window, as the player's way out: by default its shown
    /// "btnClose"; null while it offers none (a window without one, or one that hides it for now).
    /// </summary>
    public virtual UIButton? EscapeButton()
    {
        foreach (var node in Node.DescendantsAndSelf())
        {
            if (node.Name != "btnClose" || !node.Owner.ActiveInHierarchy) continue;
            if (node.Owner.GetComponent<UIButton>() is { Interactable: true } button) return button;
        }
        return null;
    }

    // ---- opening and closing ----

    public void DoOpen()
    {
        if (hasOpen) return;
        hasOpen = true;
        ResetWindow();
        OnPreOpen();
        InitMsg();
        Owner.SetActive(true);
        PlayOpenAnim();
        AddMask();
    }

    public void DoClose(bool needPlay)
    {
        if (!hasOpen) return;
        hasOpen = false;
        ClearMsg();
        OnPreClose();
        if (needPlay) PlayCloseAnim();
        else OnClose();
    }

    public void ResetWindow()
    {
        Node.LocalPosition = windowInfo.openAnimType == OpenAnimType.Position ? windowInfo.openPos : Vector3.Zero;
        Node.LocalScale = Vector3.One;
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
    }

    public void PlayOpenAnim()
    {
        KillTweener();
        var info = windowInfo;
        float t = info.animTime;
        switch (info.openAnimType)
        {
            case OpenAnimType.None:
                OnOpen();
                break;
            case OpenAnimType.Position:
                Node.LocalPosition = info.defaultPos;
                tweener = Node.LocalMoveTo(info.openPos, t).SetUnscaled().OnComplete(OpenDone);
                break;
            case OpenAnimType.Scale:
                Node.LocalScale = Vector3.Zero;
                tweener = Tween.NewSequence()
                    .Append(Node.ScaleTo(1.1f, t))
                    .Append(Node.ScaleTo(1f, 0.1f))
                    .SetTarget(Node).SetUnscaled().OnComplete(OpenDone);
                break;
            case OpenAnimType.Alpha:
                canvasGroup.Alpha = 0f;
                tweener = canvasGroup.FadeTo(1f, t).SetUnscaled().OnComplete(OpenDone);
                break;
            case OpenAnimType.ScaleAndAlpha:
                canvasGroup.Alpha = 0f;
                Node.LocalScale = Vector3.Zero;
                tweener = Node.ScaleTo(1f, t).SetUnscaled().OnComplete(OpenDone);
                _sideTween = canvasGroup.FadeTo(1f, t).SetUnscaled();
                break;
            default:
                OnOpen();
                Log.Error("未实现");
                break;
        }
    }

    public void PlayCloseAnim()
    {
        KillTweener();
        var info = windowInfo;
        float t = info.animTime;
        switch (info.closeAnimType)
        {
            case OpenAnimType.None:
                OnClose();
                break;
            case OpenAnimType.Position:
                Node.LocalPosition = info.openPos;
                tweener = Node.LocalMoveTo(info.defaultPos, t).SetUnscaled().OnComplete(CloseDone);
                break;
            case OpenAnimType.Scale:
                tweener = Node.ScaleTo(0f, t).SetUnscaled().OnComplete(CloseDone);
                break;
            case OpenAnimType.Alpha:
                tweener = canvasGroup.FadeTo(0f, t).SetUnscaled().OnComplete(CloseDone);
                break;
            case OpenAnimType.ScaleAndAlpha:
                tweener = Node.ScaleTo(0f, t).SetUnscaled().OnComplete(CloseDone);
                _sideTween = canvasGroup.FadeTo(0f, t).SetUnscaled();
                break;
            default:
                OnClose();
                Log.Error("未实现");
                break;
        }
    }

    /// <summary>Lends this window a mask when its template asks for one.</summary>
    public void AddMask()
    {
        var info = windowInfo;
        if (!info.mask) return;
        if (mask is not null) mask.ClearData();
        mask = WindowMgr.Instance.GetMaskView(Node, info.color, info.color.A, info.animTime);
    }

    /// <summary>Adds the full-window catcher that closes the window when the player taps outside its content.</summary>
    public void AddClose()
    {
        if (!windowInfo.closeOnEmpty || emptyClose is not null) return;
        var template = LocalAssetMgr.Instance.Load_UIPrefab("WindowClose");
        if (template is null) return;
        var go = template.Instantiate();
        go.Layer = Owner.Layer;
        go.Name = "EmptyClose";
        go.Node.SetParent(Node, false);
        go.Node.SetAsFirstSibling();
        var button = go.GetComponent<UIButton>() ?? go.AddComponent<UIButton>();
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(CloseWindow);
        emptyClose = go;
    }

    private void OpenDone()
    {
        tweener = null;
        OnOpen();
    }

    private void CloseDone()
    {
        tweener = null;
        OnClose();
    }

    private void KillTweener()
    {
        // Killing skips the completion: a window reopened while closing never runs that OnClose.
        tweener?.Kill();
        tweener = null;
        _sideTween?.Kill();
        _sideTween = null;
    }
}
