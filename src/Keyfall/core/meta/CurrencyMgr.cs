/*
 * Keeps gold in memory after Init reads it; assigning Gold stores the new total, then broadcasts
 * it.
 */
namespace Keyfall.Core;

/// <summary>The player's gold.</summary>
public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    public const string GOLD_KEY = "Gold";

    private int m_gold;

    public void Init()
    {
        m_gold = LocalSave.GetInt(GOLD_KEY, 0, 0, int.MaxValue);
    }

    public int Gold
    {
        get => m_gold;
        set
        {
            // Taken before m_gold is overwritten: going from 50 to 80 sends 30 and 80.
            int change = value - m_gold;
            m_gold = value;
            LocalSave.SetInt(GOLD_KEY, value);
            Send.SendMsg(SendType.GoldChange, change, value);
        }
    }
}
