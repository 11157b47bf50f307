namespace Keyfall.Platform;

/// <summary>
/// How our stand-in ad network behaves, chosen by KEYFALL_ADS: "ready" (the default) has an ad
/// for every request, "none" never has one, "fail" starts showing one and then breaks off.
/// </summary>
public enum AdReadiness
{
    Ready = 0,
    None = 1,
    Fail = 2,
}
