using Keyfall.Core;
using Keyfall.Engine.Logging;
using Keyfall.Engine.UI;
using Keyfall.Monetisation;

namespace Keyfall.UI;

/// <summary>
/// Sits on every rewarded button and shows what its next use costs: the ticket icon while the
/// player holds ad tickets, the video icon otherwise.
/// </summary>
public sealed class RewardPlusBtnProxy : Keyfall.Engine.Scene.Component
{
    public const string TicketSprite = "Icon_RemoveAD0";
    public const string VideoSprite = "ads06";

    public UIImage? imgAd;

    protected override void Awake()
    {
        imgAd = Util.GetChildControl<UIImage>(Node, "imgAd")
            ?? Util.GetChildControl<UIImage>(Node, "useTimes/imgAd")
            ?? Util.GetChildControl<UIImage>(Node, "Image");
        if (imgAd is null) Log.Error("RewardPlusBtnProxy  is null : " + Owner.Name);
    }

    protected override void OnEnable()
    {
        Refresh();
        Send.RegisterMsg(SendType.ADTicketCountChange, ADTicketCountChange);
    }

    protected override void OnDisable() => Send.UnregisterMsg(SendType.ADTicketCountChange, ADTicketCountChange);

    public void ADTicketCountChange(object[] objs) => Refresh();

    public void Refresh()
    {
        if (imgAd is null) return;
        Util.SetSprite(imgAd, MyAdManager.ADTicketCount > 0 ? TicketSprite : VideoSprite, UIAtlas.AtlasName, false);
    }
}
