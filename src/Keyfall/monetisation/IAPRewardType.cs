namespace Keyfall.Monetisation;

/// <summary>What a product grants: ad tickets, or one of the two prop packs.</summary>
public enum IAPRewardType
{
    None = 0,
    AdTicket = 1,
    StarterPack = 2,
    EnjoyPack = 3,
}
