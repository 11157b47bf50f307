namespace Keyfall.Core;

/// <summary>What kind of product a store sells; every product of this game is used up when bought.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>
/// One product of the store as the game declares it: the store's id, the price shown on the buy
/// button, and what one unit grants. The game makes the list; the purchase service keeps it.
/// </summary>
public sealed class IAPData
{
    public string id = "";
    public ProductType productType = ProductType.Consumable;
    /// <summary>Price in dollars, for when the store gives none.</summary>
    public float defaultPrice;
    /// <summary>The price text of the buy button, shown exactly as written.</summary>
    public string desc = "";
    /// <summary>The name of the reward's kind (a member of the game's reward enumeration).</summary>
    public string rewardType = "";
    /// <summary>How much one unit bought grants.</summary>
    public int rewardNum;
    /// <summary>Sprite of the "UI" atlas; empty for packs.</summary>
    public string iconStr = "";

    public IAPData() { }

    public IAPData(string id, ProductType productType, float defaultPrice, string desc, string rewardType, int rewardNum, string iconStr)
    {
        this.id = id;
        this.productType = productType;
        this.defaultPrice = defaultPrice;
        this.desc = desc;
        this.rewardType = rewardType;
        this.rewardNum = rewardNum;
        this.iconStr = iconStr;
    }
}
