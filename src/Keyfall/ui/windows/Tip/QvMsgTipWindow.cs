using Keyfall.Audio;
using System.Collections;
using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// The short tip in the middle of the screen ("No Goals", "No Ad Ready!"): it pops up, stays for
/// 1.5 s, plays its "Close" animation and is gone half a second later. Tapping it starts the
/// closing at once. A new tip while one shows only replaces the words.
/// </summary>
public sealed partial class QvMsgTipWindow : BaseWindowWrapper<QvMsgTipWindow>
{
    /// <summary>Seconds from the "Close" trigger to the window closing: the length of that animation.</summary>
    public const float CloseAnimSeconds = 0.5f;

    public UIText? txtTitle;
    public Animator? m_anim;
    public UIButton? btnClose;
    public float curTime;
    public float closeTime = 1.5f;
    public RoutineHandle? coDelay;

    public override void InitCtrl()
    {
        txtTitle = Util.GetChildControl<UIText>(Node, "Root/imgBG/txtTitle");
        m_anim = Util.GetChildControl<Animator>(Node, "Root/imgBG");
        btnClose = Util.GetChildControl<UIButton>(Node, "Root/btnClose");
    }

    public override void InitMsg() => btnClose?.onClick.AddListener(OnCloseClick);

    public override void ClearMsg() => btnClose?.onClick.RemoveListener(OnCloseClick);

    /// <summary>Shows <paramref name="titleStr"/>, a language-table key, formatted with <paramref name="objs"/>.</summary>
    public void ShowTip(string titleStr, object[] objs)
    {
        Util.SetTextFormat(txtTitle, titleStr, objs);
        WindowMgr.Instance.OpenWindow<QvMsgTipWindow>();
    }

    public void ShowNoAdTip() => ShowTip("No Ad Ready!", Array.Empty<object>());

    public override void OnPreOpen() => curTime = 0;

    public override void OnOpen()
    {
        m_anim?.Rewind();
        // Closed by other means while its closing ran: the old routine died with the hidden
        // window, and the new tip counts its time afresh.
        if (coDelay is not null)
        {
            StopRoutine(coDelay);
            coDelay = null;
        }
    }

    protected override void Update()
    {
        if (!hasOpen || coDelay is not null) return;
        curTime += Time.UnscaledDeltaTime;
        if (curTime < closeTime) return;
        curTime = 0;
        m_anim?.SetTrigger("Close");
        coDelay = StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitSecondsRealtime(CloseAnimSeconds);
        coDelay = null;
        CloseWindow();
    }

    public void OnCloseClick()
    {
        SoundMgr.Instance.PlaySound("close");
        if (coDelay is null) curTime = closeTime;
    }
}
