namespace Keyfall.Core;

/// <summary>
/// Message ids of the game's bus. The spellings are part of the message contract. Each member says
/// what its payload holds by position; handlers read it through <see cref="Payload.TryGet{T}"/>.
/// "Empty" means the array carries nothing; "not sent" means nothing in the game sends it yet.
/// </summary>
public enum SendType
{
    /// <summary>Not sent. [0] float: the time now, in seconds.</summary>
    TimeUpdate = 1,
    /// <summary>[0] float: load progress 0..1, while a scene loads in the background.</summary>
    LoadingProgress = 2,
    /// <summary>Not sent; no payload.</summary>
    SignChane = 3,
    /// <summary>[0] int: change, [1] int: the new grade.</summary>
    GradeChange = 4,
    /// <summary>[0] int: change, [1] int: experience now, [2] int: experience needed.</summary>
    ExpChange = 5,
    /// <summary>[0] int: change, [1] int: the new amount of gold.</summary>
    GoldChange = 6,
    /// <summary>[0] int: change, [1] int: the new score.</summary>
    ScoreChange = 7,
    /// <summary>Not sent; no payload.</summary>
    RoleChange = 8,
    /// <summary>[0] int: the signed-day count.</summary>
    SignDayChange = 9,
    /// <summary>[0] int: the shop item that may be unlocked now.</summary>
    TryUnLockItem = 10,
    /// <summary>[0] int: the shop item just unlocked.</summary>
    UnLockItemSuccess = 11,
    /// <summary>[0] int: the shop item now in use.</summary>
    UseItemChange = 12,
    /// <summary>[0] int: the task just completed.</summary>
    TaskComplete = 13,
    /// <summary>[0] TaskType: the kind of count that changed.</summary>
    TaskValueChange = 14,
    /// <summary>Empty: the language changed; texts read their keys again.</summary>
    LangChange = 15,
    /// <summary>Empty: the battle screen is open; build the field of the current level.</summary>
    StartBattle = 16,
    /// <summary>Empty: the current level changed; rebuild the field.</summary>
    RefreshLevel = 17,
    /// <summary>Not sent; no payload.</summary>
    LevelUp = 18,
    /// <summary>[0] bool: true to go on to the next level, false to play the same level again.</summary>
    NextLevel = 19,
    /// <summary>Not sent; no payload.</summary>
    FailRecycle = 20,
    /// <summary>Not sent by the game; empty. The world view treats it as the level won.</summary>
    LevelComplete = 21,
    /// <summary>Not sent; no payload.</summary>
    LevelFail = 22,
    /// <summary>[0] BoxView: the box, [1] bool: true when it is put back into the cache while the field is rebuilt, false for a tap.</summary>
    AddBox = 23,
    /// <summary>Not sent; no payload.</summary>
    AddLock = 24,
    /// <summary>Not sent; no payload.</summary>
    CheckLock = 25,
    /// <summary>[0] bool: true when one lock just opened (the counter plays its effect), false for a recount.</summary>
    RefreshLockCount = 26,
    /// <summary>Empty: the player revived a lost level.</summary>
    Relive = 27,
    /// <summary>[0] PropType: the prop the player used.</summary>
    UseProp = 28,
    /// <summary>Empty: prop counts changed (a purchase's reward).</summary>
    RefreshPropCount = 29,
    /// <summary>[0] bool: true shows the 3D field, false switches the main camera off.</summary>
    ChangeMainCameraState = 30,
    /// <summary>Empty: the ad-ticket count changed.</summary>
    ADTicketCountChange = 31,
    /// <summary>Empty: the count of rewarded refills changed.</summary>
    RewadPlusCountChange = 32,
    /// <summary>[0] string: the product whose payment waits for approval.</summary>
    PurchasePending = 33,
    /// <summary>Empty: the state of a purchase changed.</summary>
    RefreshPurchView = 34,
    /// <summary>[0] string: the product whose purchase failed.</summary>
    PurchaseFail = 35,
    /// <summary>[0] bool: whether restoring purchases succeeded.</summary>
    PurchaseRestoreResult = 36,
    /// <summary>[0] string: the product bought.</summary>
    PurchaseSuccess = 37,
    /// <summary>Empty: show the rating prompt.</summary>
    ShowRate = 38,
}
