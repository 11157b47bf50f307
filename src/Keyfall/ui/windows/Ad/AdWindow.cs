using Keyfall.Audio;
using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Timing;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// A full-screen advertisement over everything: a count-down with a filling bar, then a close
/// button. A small cross lets the player leave early, which forfeits a reward. However the window
/// closes (either button, or a state switch closing every window), its owner hears once how the
/// advertisement ended.
/// </summary>
public sealed partial class AdWindow : BaseWindowWrapper<AdWindow>
{
    public UIText? txtCount;
    public UIText? txtCaption;
    public UIText? txtResult;
    public UIImage? imgBar;
    public UIButton? btnSkip;
    public UIButton? btnClose;

    private bool rewarded;
    private float seconds;
    private float breakOffAfter;
    private float elapsed;
    private int shownCount = -1;
    private bool ended;
    private bool failed;
    private Action<AdWindowOutcome>? onClosed;

    /// <summary>An advertisement is on screen now.</summary>
    public static bool IsPlaying => instance_ is { hasOpen: true };

    /// <summary>
    /// Shows an advertisement that lasts <paramref name="seconds"/>; it breaks off after
    /// <paramref name="breakOffAfter"/> seconds unless that is negative. False when one is already
    /// showing or the window cannot be made; <paramref name="onClosed"/> is then never called.
    /// </summary>
    public static bool Play(bool rewarded, float seconds, float breakOffAfter, Action<AdWindowOutcome> onClosed)
    {
        var win = Instance;
        if (win is null || win.hasOpen) return false;
        win.rewarded = rewarded;
        win.seconds = seconds;
        win.breakOffAfter = breakOffAfter;
        win.onClosed = onClosed;
        WindowMgr.Instance.OpenWindow<AdWindow>();
        return win.hasOpen;
    }

    public override void InitCtrl()
    {
        txtCount = Util.GetChildControl<UIText>(Node, "Root/Timer/txtCount");
        txtCaption = Util.GetChildControl<UIText>(Node, "Root/txtCaption");
        txtResult = Util.GetChildControl<UIText>(Node, "Root/txtResult");
        imgBar = Util.GetChildControl<UIImage>(Node, "Root/Bar/Fill");
        btnSkip = Util.GetChildControl<UIButton>(Node, "Root/btnSkip");
        btnClose = Util.GetChildControl<UIButton>(Node, "Root/btnClose");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/Badge/Text"), "Advertisement");
        Util.SetText(Util.GetChildControl<UIText>(Node, "Root/btnClose/Text"), "Close");
    }

    public override void InitMsg()
    {
        btnSkip?.onClick.AddListener(CloseWindow);
        btnClose?.onClick.AddListener(OnCloseClick);
    }

    public override void ClearMsg()
    {
        btnSkip?.onClick.RemoveListener(CloseWindow);
        btnClose?.onClick.RemoveListener(OnCloseClick);
    }

    /// <summary>The close button at the end of the video: a closing button, heard as one.</summary>
    public void OnCloseClick()
    {
        SoundMgr.Instance.PlaySound("close");
        CloseWindow();
    }

    /// <summary>Esc leaves as the shown button does: the cross while the count runs, the close button after.</summary>
    public override UIButton? EscapeButton() =>
        btnClose is { Owner.ActiveInHierarchy: true } ? btnClose
        : btnSkip is { Owner.ActiveInHierarchy: true } ? btnSkip : null;

    public override void OnPreOpen()
    {
        elapsed = 0f;
        ended = false;
        failed = false;
        shownCount = -1;
        if (imgBar is not null) imgBar.FillAmount = 0f;
        Util.SetExpandActive(btnSkip?.Owner, true);
        Util.SetExpandActive(btnClose?.Owner, false);
        Util.SetExpandActive(txtResult?.Owner, false);
        Util.SetExpandActive(txtCount?.Node.Parent, true);
        Util.SetExpandActive(txtCaption?.Owner, true);
        ShowCount();
    }

    protected override void Update()
    {
        if (!hasOpen || ended || failed) return;
        elapsed += Time.UnscaledDeltaTime;
        if (breakOffAfter >= 0f && elapsed >= breakOffAfter)
        {
            failed = true;
            Finish("Ad failed to play");
            return;
        }
        if (imgBar is not null) imgBar.FillAmount = seconds > 0f ? elapsed / seconds : 1f;
        if (elapsed >= seconds)
        {
            ended = true;
            Finish(rewarded ? "Reward earned!" : null);
            return;
        }
        ShowCount();
    }

    private void ShowCount()
    {
        int left = Math.Max(1, (int)MathF.Ceiling(seconds - elapsed));
        if (left == shownCount) return;
        shownCount = left;
        if (txtCount is not null) txtCount.Text = left.ToString(CultureInfo.InvariantCulture);
        Util.SetTextFormat(txtCaption, rewarded ? "Reward in {0}s" : "Close in {0}s", new object[] { left });
    }

    // The count-down is over, one way or the other: the close button takes the cross's place.
    private void Finish(string? result)
    {
        Util.SetExpandActive(btnSkip?.Owner, false);
        Util.SetExpandActive(btnClose?.Owner, true);
        Util.SetExpandActive(txtCount?.Node.Parent, false);
        Util.SetExpandActive(txtCaption?.Owner, false);
        if (result is not null)
        {
            Util.SetText(txtResult, result);
            Util.SetExpandActive(txtResult?.Owner, true);
        }
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        var outcome = failed ? AdWindowOutcome.Failed : ended ? AdWindowOutcome.Watched : AdWindowOutcome.Skipped;
        var heard = onClosed;
        onClosed = null;
        heard?.Invoke(outcome);
    }
}
