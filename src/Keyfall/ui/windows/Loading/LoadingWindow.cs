using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.UI;

/// <summary>
/// Shown while the game loads: the room's warm wall and wooden floor, the title over three
/// bobbing coloured boxes, and a bar that keeps sweeping while the game gets ready. The load
/// progress it hears is not shown: the bar only says that something is happening.
/// </summary>
public sealed class LoadingWindow : BaseWindowWrapper<LoadingWindow>
{
    public const string TemplatePath = "ui/Win_LoadingWindow";
    private const float SweepSeconds = 1.4f;

    private static readonly ColorF s_wall = ColorF.FromHex("#F3D2A8");
    private static readonly ColorF s_floor = ColorF.FromHex("#C0814F");
    private static readonly ColorF s_ink = ColorF.FromHex("#7A3E1D");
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
        if (objs is { Length: > 0 } && objs[0] is float p) lastProgress = p;
    }

    protected override void Update()
    {
        float t = (float)World.Time.UnscaledTime;
        if (imgFill is not null) imgFill.FillAmount = t % SweepSeconds / SweepSeconds;
        for (int i = 0; i < boxes.Count; i++)
        {
            var p = boxes[i].LocalPosition;
            boxes[i].LocalPosition = p with { Y = 18f * MathF.Max(0f, MathF.Sin(t * 5f - i * 0.9f)) };
        }
    }

    internal static void RegisterTemplate(ResourceStore store)
    {
        if (store.Contains(TemplatePath)) return;
        UIBuild.RegisterWindow<LoadingWindow>(store, info =>
        {
            info.windowType = WindowType.System;
            info.closeAnimType = OpenAnimType.Alpha;
            info.animTime = 0.3f;
        }, BuildContent);
    }

    private static void BuildContent(Node root)
    {
        var bg = UIBuild.Stretch(root, "BG");
        UIBuild.Image(bg, s_wall);
        var floor = new SceneObject("Floor", bg.Node).AddComponent<UIRect>();
        floor.AnchorMin = Vector2.Zero;
        floor.AnchorMax = new Vector2(1f, 0.3f);
        floor.SizeDelta = Vector2.Zero;
        UIBuild.Image(floor, s_floor, raycast: false);
        var skirting = UIBuild.Rect(floor.Node, "Skirting", new Vector2(0.5f, 1f), new Vector2(0, 24), Vector2.Zero, new Vector2(0.5f, 1f));
        skirting.AnchorMin = new Vector2(0f, 1f);
        skirting.AnchorMax = Vector2.One;
        UIBuild.Image(skirting, ColorF.FromHex("#9A5F38"), raycast: false);

        var shadow = UIBuild.Rect(root, "TitleShadow", new Vector2(0.5f, 0.66f), new Vector2(1000, 220), new Vector2(6, -8));
        UIBuild.Text(shadow, "Keyfall", 170, s_ink.WithAlpha(0.22f), bold: true);
        var title = UIBuild.Rect(root, "Title", new Vector2(0.5f, 0.66f), new Vector2(1000, 220));
        UIBuild.Text(title, "Keyfall", 170, s_ink, bold: true);

        var row = UIBuild.Rect(root, "Boxes", new Vector2(0.5f, 0.53f), new Vector2(420, 140));
        for (int i = 0; i < s_boxColors.Length; i++)
        {
            var box = UIBuild.Rect(row.Node, "Box" + i, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2((i - 1) * 140f, 0));
            UIBuild.Image(box, s_boxColors[i], raycast: false);
            var lid = UIBuild.Rect(box.Node, "Lid", new Vector2(0.5f, 1f), new Vector2(108, 22), Vector2.Zero, new Vector2(0.5f, 0.5f));
            UIBuild.Image(lid, s_boxColors[i] * 0.8f, raycast: false);
        }

        var bar = UIBuild.Rect(root, "Progress", new Vector2(0.5f, 0.38f), new Vector2(720, 56));
        UIBuild.Image(UIBuild.Stretch(bar.Node, "Track"), ColorF.FromHex("#D9A877"), "Atlas/UI/progress_bg", raycast: false);
        var fill = UIBuild.Image(UIBuild.Stretch(bar.Node, "Fill", 8, 8, 8, 8), ColorF.White, "Atlas/UI/progress_fill", raycast: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillKeepsBorders = true;
        fill.FillAmount = 0f;
        var caption = UIBuild.Rect(bar.Node, "Text", new Vector2(0.5f, 0f), new Vector2(720, 80), new Vector2(0, -30), new Vector2(0.5f, 1f));
        UIBuild.Text(caption, "Loading...", 46, s_ink);
    }
}
