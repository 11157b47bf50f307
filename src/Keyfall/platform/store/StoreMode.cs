namespace Keyfall.Platform;

/// <summary>How the sandbox store answers a purchase the player confirmed.</summary>
public enum StoreMode
{
    /// <summary>Paid: the goods are granted, then the success.</summary>
    Ok = 0,
    /// <summary>The payment is declined.</summary>
    Fail = 1,
    /// <summary>The payment waits for approval (a parent, a bank): no goods, no success.</summary>
    Pending = 2,
    /// <summary>Paid, but the answer takes eight seconds, longer than the wait screen's five.</summary>
    Slow = 3,
}
