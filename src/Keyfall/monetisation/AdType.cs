namespace Keyfall.Monetisation;

/// <summary>Where a rewarded video is offered; the member name is the placement the ad network hears.</summary>
public enum AdType
{
    None = 0,
    /// <summary>The revive button of the level-failed screen.</summary>
    Relive = 1,
    /// <summary>A locked cache slot.</summary>
    AddCache = 2,
    /// <summary>Offered nowhere.</summary>
    FreeCollect = 3,
    /// <summary>The tool-box button when the player owns none: three of them.</summary>
    UseToolBoxProp = 4,
    /// <summary>The refresh button when the player owns none: three of them.</summary>
    UseRefreshBoxProp = 5,
    /// <summary>The level-complete screen's video button: the level's props twice.</summary>
    SuccessDoubleReward = 6,
}
