using System.Collections;
using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.UI;

namespace Keyfall.Platform;

/// <summary>
/// Our stand-in for the publisher's purchase service: a local sandbox store. A purchase first asks
/// the player to confirm in a sandbox sheet that says no money is charged; the answer comes on a
/// later frame, as a store's callback does, with the events in a store's order: the state change,
/// then for a completed payment reward-user and success, else failed or pending. Cancelling the
/// sheet is a failed purchase. Every product is consumable, so restoring answers with its result
/// and grants nothing. KEYFALL_STORE=ok|fail|pending|slow picks the answer. Every request and
/// outcome is logged and reported like any analytics event.
/// </summary>
public static class IAPManager
{
    public const string ModeVariable = "KEYFALL_STORE";
    /// <summary>How long a slow store takes to answer, in real seconds.</summary>
    public const float SlowSeconds = 8f;

    private static List<IAPData> s_list = new();
    private static bool s_initialised;
    private static bool s_ready;
    private static string? s_inFlight;

    static IAPManager()
    {
        ProcessReset.Register(typeof(IAPManager), () =>
        {
            Mode = ModeFromEnvironment();
            s_list = new List<IAPData>();
            s_initialised = false;
            s_ready = false;
            s_inFlight = null;
            OnPurchaseStateChangeEvent = null;
            OnPurchasePendingEvent = null;
            OnPurchaseSuccessEvent = null;
            OnPurchaseFailedEvent = null;
            OnPurchaseRewardUserEvent = null;
            OnPurchaseRestoreResultEvent = null;
        });
    }

    /// <summary>The state of a purchase changed.</summary>
    public static event Action? OnPurchaseStateChangeEvent;
    /// <summary>The payment of a product waits for approval.</summary>
    public static event Action<string>? OnPurchasePendingEvent;
    /// <summary>A product was bought, with the quantity.</summary>
    public static event Action<string, int>? OnPurchaseSuccessEvent;
    /// <summary>A purchase of a product failed or was cancelled.</summary>
    public static event Action<string>? OnPurchaseFailedEvent;
    /// <summary>A completed payment: grant the product's goods for the quantity bought. Raised before the success.</summary>
    public static event Action<IAPData, int>? OnPurchaseRewardUserEvent;
    /// <summary>Restoring ended, well or not.</summary>
    public static event Action<bool>? OnPurchaseRestoreResultEvent;

    /// <summary>How the store answers; from KEYFALL_STORE at start, switchable by tests.</summary>
    public static StoreMode Mode { get; set; } = ModeFromEnvironment();

    public static StoreMode ModeFromEnvironment() => ParseMode(Environment.GetEnvironmentVariable(ModeVariable));

    /// <summary>"ok", "fail", "pending" or "slow" (any case); nothing or anything else is "ok".</summary>
    public static StoreMode ParseMode(string? text)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case null or "" or "ok": return StoreMode.Ok;
            case "fail": return StoreMode.Fail;
            case "pending": return StoreMode.Pending;
            case "slow": return StoreMode.Slow;
            default:
                Log.Warning(ModeVariable + "=" + text + " is not ok, fail, pending or slow; the store answers ok");
                return StoreMode.Ok;
        }
    }

    /// <summary>The products handed over at start-up.</summary>
    public static List<IAPData> IAPList => s_list;

    /// <summary>The store has connected and takes purchases.</summary>
    public static bool IsReady => s_ready;

    /// <summary>Takes the product list and connects; the store is ready a frame later, as a real one is after its handshake.</summary>
    public static void Init(List<IAPData> list)
    {
        s_list = list ?? new List<IAPData>();
        if (s_initialised) return;
        s_initialised = true;
        Log.Info("Store: sandbox store connecting, " + s_list.Count.ToString(CultureInfo.InvariantCulture) + " products, answers " + Mode.ToString().ToLowerInvariant());
        CoDelegator.Coroutine(Connect());
    }

    /// <summary>Connects now if <see cref="Init"/> never ran.</summary>
    public static void CheckInit(List<IAPData> list)
    {
        if (!s_initialised) Init(list);
    }

    private static IEnumerator Connect()
    {
        yield return null;
        s_ready = true;
        OnPurchaseStateChangeEvent?.Invoke();
    }

    public static IAPData? GetIAPData(string productID)
    {
        foreach (var data in s_list)
            if (data.id == productID) return data;
        return null;
    }

    /// <summary>
    /// Buys one unit of the product after the player confirms. A store that is not ready, an
    /// unknown product, or a purchase while another one runs fails on a later frame.
    /// </summary>
    public static void Purchase(string productID)
    {
        Report("IAP_Purchase_Request", productID);
        var data = GetIAPData(productID);
        string? refusal = !s_ready ? "the store is not ready"
            : data is null ? "no such product"
            : s_inFlight is not null ? "another purchase is running"
            : null;
        if (refusal is not null)
        {
            Log.Warning("Store: purchase of " + productID + " refused: " + refusal);
            CoDelegator.Coroutine(Answer(0f, () => Fail(productID, "IAP_Purchase_Fail")));
            return;
        }
        s_inFlight = productID;
        var (title, args) = TitleOf(data!);
        bool asked = StoreConfirmWindow.Ask(title, args, PriceOf(data!), bought => OnConfirmed(data!, bought));
        if (!asked)
        {
            s_inFlight = null;
            CoDelegator.Coroutine(Answer(0f, () => Fail(productID, "IAP_Purchase_Fail")));
        }
    }

    private static void OnConfirmed(IAPData data, bool bought)
    {
        if (!bought)
        {
            CoDelegator.Coroutine(Answer(0f, () => Fail(data.id, "IAP_Purchase_Cancelled")));
            return;
        }
        var mode = Mode;
        CoDelegator.Coroutine(Answer(mode == StoreMode.Slow ? SlowSeconds : 0f, () =>
        {
            OnPurchaseStateChangeEvent?.Invoke();
            switch (mode)
            {
                case StoreMode.Fail:
                    Fail(data.id, "IAP_Purchase_Fail");
                    break;
                case StoreMode.Pending:
                    s_inFlight = null;
                    Report("IAP_Purchase_Pending", data.id);
                    OnPurchasePendingEvent?.Invoke(data.id);
                    break;
                default:
                    s_inFlight = null;
                    // The goods first: the game saves them before it hears of the success.
                    OnPurchaseRewardUserEvent?.Invoke(data, 1);
                    Report("IAP_Purchase_Success", data.id);
                    OnPurchaseSuccessEvent?.Invoke(data.id, 1);
                    break;
            }
        }));
    }

    private static void Fail(string productID, string eventName)
    {
        if (s_inFlight == productID) s_inFlight = null;
        Report(eventName, productID);
        OnPurchaseFailedEvent?.Invoke(productID);
    }

    /// <summary>Asks the store for earlier purchases; consumables are never restored, so only the result comes back.</summary>
    public static void RestorePurchase()
    {
        Report("IAP_Restore_Request", null);
        var mode = Mode;
        CoDelegator.Coroutine(Answer(mode == StoreMode.Slow ? SlowSeconds : 0f, () =>
        {
            bool ok = s_ready && mode != StoreMode.Fail;
            Report("IAP_Restore_" + (ok ? "Success" : "Fail"), null);
            OnPurchaseRestoreResultEvent?.Invoke(ok);
        }));
    }

    // Answers come on a later frame, never inside the call that asked.
    private static IEnumerator Answer(float seconds, Action answer)
    {
        if (seconds > 0f) yield return new Keyfall.Engine.Timing.WaitSecondsRealtime(seconds);
        else yield return null;
        answer();
    }

    /// <summary>The product's name on the sandbox sheet: a language-table key and its arguments.</summary>
    public static (string Key, object[] Args) TitleOf(IAPData data) => data.rewardType switch
    {
        "StarterPack" => ("Starter Pack", Array.Empty<object>()),
        "EnjoyPack" => ("Enjoy Pack", Array.Empty<object>()),
        "AdTicket" => ("{0} ad tickets", new object[] { data.rewardNum }),
        _ => (data.id, Array.Empty<object>()),
    };

    /// <summary>The price the store charges, in dollars.</summary>
    public static string PriceOf(IAPData data) => "$" + data.defaultPrice.ToString("0.00", CultureInfo.InvariantCulture);

    private static void Report(string eventName, string? productID) => SDKBundle.Report("Store", eventName, productID);
}
