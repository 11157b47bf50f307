using System.Collections;
using System.Globalization;
using Keyfall.Audio;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Level;
using Keyfall.Localization;
using Keyfall.Monetisation;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.App;

/// <summary>
/// The game's only entry point. When the engine creates it, it prepares the process; on its
/// first frame it loads the tables, initialises every manager in a fixed order and drops the
/// player straight into a level.
/// </summary>
public sealed class Launch : SingletonMonoBehavior<Launch>
{
    public const string FrameworkVersion = "0.3.2";

    // Launch is the entry point and is never duplicated, so it skips the one-instance check.
    protected override void Awake()
    {
        Log.Info(" Launch Awake Begin......");
        Log.Info(" QvFrameWork Version:" + FrameworkVersion);

        // Every number the game formats or parses (tables, saved values, labels) uses one culture,
        // whatever the machine is set to.
        var en = GameCulture.En;
        CultureInfo.DefaultThreadCurrentCulture = en;
        CultureInfo.DefaultThreadCurrentUICulture = en;
        CultureInfo.CurrentCulture = en;
        CultureInfo.CurrentUICulture = en;

        // Every label the screens set from a key follows the language from now on, the loading
        // window's too: it shows its keys until the tables are in, then re-texts itself.
        Util.TextBinder = LangProxy.Bind;

        // The routine host and the sound manager ride on this object, which lives for the whole run.
        if (GetComponent<CoDelegator>() is null) AddComponent<CoDelegator>();
        if (GetComponent<SoundMgr>() is null) AddComponent<SoundMgr>();
        // Every level played is kept as a replay; the recorder must hear a level's start before
        // the field does, so it comes before any manager registers.
        if (GetComponent<ReplayRecorder>() is null) AddComponent<ReplayRecorder>();

        // Every code-made asset (pictures, templates, sounds) is findable before any manager asks.
        if (World.Current is { } world) AssetCatalogue.RegisterAll(world.Resources);

        AppInfo.ScreenNeverSleeps = true;
        AppInfo.VSyncCount = 1;

        Owner.DontDestroy = true;
    }

    protected override void Start()
    {
        CoDelegator.Coroutine(InitClient());
    }

    protected override void OnApplicationQuit()
    {
        SaveLevelInPlay();
        LocalSave.SaveAll();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A phone may kill the game any time after it leaves the foreground.
        if (!hasFocus)
        {
            SaveLevelInPlay();
            LocalSave.SaveAll();
        }
    }

    // Keys handed out since the last save point live only in the record in memory; the record
    // agrees with itself at every frame (a lock is marked opened when it takes its key, the box
    // counts the key gone at the same moment), so storing it on the way out resumes the level
    // exactly as it was left.
    private static void SaveLevelInPlay()
    {
        if (LevelMgr.HasInstance && LevelMgr.Instance.curData is not null) LevelMgr.Instance.SaveData();
    }

    /// <summary>
    /// The start-up routine: loading state, tables, then the managers. The loading window is
    /// drawn once before the rest, so the player sees the game at once; after that nothing waits
    /// a frame it does not need (the tables are read within the frame they are asked for).
    /// </summary>
    public IEnumerator InitClient()
    {
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        yield return null;
        var tables = CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        if (!tables.IsDone) yield return tables;
        InitLogic();
    }

    /// <summary>
    /// Initialises the managers, strictly in this order: the level progression must exist before
    /// the world view builds the field from it, and entering the battle starts the first level,
    /// which needs the world view, the camera and the pool.
    /// </summary>
    public void InitLogic()
    {
        MyIAPManager.Instance.Init();
        // The ad network starts with the game; the ad policy listens to it from here on.
        AdManager.Start();
        MyAdManager.Instance.Init();
        SettingsMgr.Instance.Init();
        LanguageMgr.Instance.Init();
        ObjectPool.Instance.Init();
        BattleMgr.Instance.Init();
        GradeMgr.Instance.Init();
        CurrencyMgr.Instance.Init();
        ScoreMgr.Instance.Init();
        ShopMgr.Instance.Init();
        TaskMgr.Instance.Init();
        SignMgr.Instance.Init();
        RateMgr.Instance.ratingService = new LocalRating();
        RateMgr.Instance.Init();
        LevelMgr.Instance.Init();
        WorldViewMgr.Instance.Init();
        CameraMgr.Instance.Init();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        SoundMgr.Instance.PlayMusic("bgm");
        // The loading is over: the next frame drawn is the first the player can act in.
        World.MarkInteractive();
    }
}
