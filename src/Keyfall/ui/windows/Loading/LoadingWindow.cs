using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// Shown while the game loads: the room's warm wall and wooden floor, the title over three
/// bobbing coloured boxes (still with reduced motion), and a bar that keeps sweeping while the
/// game gets ready. The load progress it hears is not shown: the bar only says that something
/// is happening.
/// </summary>
public sealed partial class LoadingWindow : BaseWindowWrapper<LoadingWindow>
{
    public const string TemplatePath = "ui/Win_LoadingWindow";
    private const float SweepSeconds = 1.4f;

    private static readonly ColorF[] s_boxColors = { ColorF.FromHex("#E8574A"), ColorF.FromHex("#4A90E2"), ColorF.FromHex("#F5C242") };

    private UIImage? imgFill;
    private UIText? txtLoading;
    private readonly List<Node> boxes = new();
    private float lastProgress;

    /// <summary>The last progress heard (0..1); kept for nothing on screen.</summary>
    public float LastProgress => lastProgress;

    public override void InitCtrl()
    {
        imgFill = Node.Find("Progress/Fill")?.Owner.GetComponent<UIImage>();
        txtLoading = Node.Find("Progress/Text")?.Owner.GetComponent<UIText>();
        for (int i = 0; i < s_boxColors.Length; i++)
            if (Node.Find("Boxes/Box" + i) is { } box) boxes.Add(box);
        Util.SetText(txtLoading, "Loading...");
    }

    public override void InitMsg() => Send.RegisterMsg(SendType.LoadingProgress, OnLoadingProgress);

    public override void ClearMsg() => Send.UnregisterMsg(SendType.LoadingProgress, OnLoadingProgress);

    private void OnLoadingProgress(object[] objs)
    {
        if (Payload.TryGet(objs, 0, SendType.LoadingProgress, out float p)) lastProgress = p;
    }

    protected override void Update()
    {
        float t = (float)World.Time.UnscaledTime;
        if (imgFill is not null) imgFill.FillAmount = t % SweepSeconds / SweepSeconds;
        // The bar's sweep says the game is working; the boxes' hop is only for fun, and with
        // reduced motion they sit on the floor.
        bool still = Motion.Reduced;
        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].LocalPosition;
            boxes[i].LocalPosition = p with { Y = still ? 0f : 18f * MathF.Max(0f, MathF.Sin(t * 5f - i * 0.9f)) };
        }
    }
}
