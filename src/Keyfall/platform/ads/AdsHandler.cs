using Keyfall.Engine.Hosting;

namespace Keyfall.Platform;

/// <summary>The ad network's events: an interstitial was closed, a banner finished loading.</summary>
public static class AdsHandler
{
    static AdsHandler()
    {
        ProcessReset.Register(typeof(AdsHandler), () =>
        {
            OnInterCloseEvent = null;
            OnBannerLoadEvent = null;
            IsBannerLoad = false;
        });
    }

    /// <summary>Raised once after each interstitial the player has closed.</summary>
    public static event Action? OnInterCloseEvent;

    /// <summary>Raised when a banner has loaded and can be shown.</summary>
    public static event Action? OnBannerLoadEvent;

    /// <summary>A banner is loaded.</summary>
    public static bool IsBannerLoad { get; internal set; }

    internal static void RaiseInterClose() => OnInterCloseEvent?.Invoke();

    internal static void RaiseBannerLoad()
    {
        IsBannerLoad = true;
        OnBannerLoadEvent?.Invoke();
    }
}
