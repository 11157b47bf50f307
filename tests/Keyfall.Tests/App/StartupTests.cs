/*
 * Boots the whole game on a headless host and checks the start-up sequence, the state switches
 * with their windows, the flushing of the store, and the reset between two games in one process.
 * Some tests create the startup object themselves and advance the host frame by frame to see the
 * steps in between; others take a booted game from GameBoot.Start. Much of the evidence is the
 * exact order of log lines, so helpers write test lines into the same log. The game's state lives
 * in static instances, which is why hosts are disposed before another one starts.
 */
using Keyfall.App;
using Keyfall.Level;
using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Platform;
using Keyfall.Tests.Support;
using Keyfall.UI;

namespace Keyfall.Tests.App;

[Collection(GameCollection.Name)]
public sealed class StartupTests
{
    /// <summary>The battle's start, written into the log in order among the game's own lines, with whether its screen was open by then.</summary>
    private static void LogBattleStart() => Send.RegisterMsg(SendType.StartBattle, _ =>
        Log.Info("test: start battle, screen open " + WindowMgr.Instance.openList.Contains(nameof(BattleWindow))));

    /// <summary>A popup in another group, left open to show that a state switch closes every group.</summary>
    private static void RegisterWindows(HeadlessHost host) => PopupWindow.Register(host.World.Resources, group: 3);

    [Fact]
    public void Start_up_loads_the_tables_in_the_loading_state_then_enters_the_battle()
    {
        using var host = new HeadlessHost();
        RegisterWindows(host);
        // Registered before the startup object exists, so the first StartBattle message of the run
        // is caught.
        LogBattleStart();
        GameStartup.CreateStartupObject();

        // Stops as soon as the state manager exists, which is while the game is still loading; a
        // longer wait could step past the loading state.
        Assert.True(host.RunUntil(() => GameStateMgr.HasInstance, GameBoot.MaxStartupSeconds));
        // The loading window is up while the tables are read, and nothing else is.
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.Equal(new[] { "LoadingWindow" }, WindowMgr.Instance.openList);
        Assert.True(host.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, GameBoot.MaxStartupSeconds));

        var expected = new List<string>
        {
            " Launch Awake Begin......",
            " QvFrameWork Version:0.3.2",
            "RefDataMgr Init Start!!!",
            "LoadTable:<units> end !!! cnt:4",
            "LoadTable:<shop> end !!! cnt:4",
            "LoadTable:<language> end !!! cnt:52",
            "RefDataMgr Init End!!!",
            // The purchase service starts first of the managers.
            "Store: sandbox store connecting, 5 products, answers " + Keyfall.Platform.IAPManager.Mode.ToString().ToLowerInvariant(),
            "test: start battle, screen open True",
        };
        // The whole log is compared, so a new line during start-up, a different order or a table
        // with another number of rows has to be reflected in the list above.
        Assert.Equal(expected, Log.Messages().ToList());
        Assert.Empty(Log.Messages(LogLevel.Warning));
        // Entering the battle closed the loading window's group.
        Assert.Equal(new[] { "BattleWindow" }, WindowMgr.Instance.openList);
        // Closing the loading window does not discard it: Instance is still there and just reports
        // that it is not open.
        Assert.False(LoadingWindow.Instance!.hasOpen);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
    }

    [Fact]
    public void The_loading_window_is_drawn_once_then_the_next_frame_is_interactive()
    {
        using var host = new HeadlessHost();
        RegisterWindows(host);
        GameStartup.CreateStartupObject();

        // One frame brings up the loading window, and the tables have not been touched yet. If
        // loading began in this frame, the window could not be drawn before the work started.
        host.Step();
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.False(host.World.Interactive);
        Assert.DoesNotContain("RefDataMgr Init Start!!!", Log.Messages());

        // Every table and manager in one frame: no frame is spent waiting on a table.
        host.Step();
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        Assert.True(host.World.Interactive);
        Assert.Contains("RefDataMgr Init End!!!", Log.Messages());
        Assert.NotEmpty(RefUnits.cacheMap);
        Assert.NotEmpty(RefShop.cacheMap);
        Assert.NotEmpty(RefLanguage.cacheMap);
    }

    [Fact]
    public void Launch_prepares_the_process_and_the_managers_are_ready_after_start_up()
    {
        // The key is stored before the game starts, so the rating manager reads it during
        // start-up; the check on Rate below depends on it.
        using var game = GameBoot.Start(_ => LocalSave.SetInt("RATE_KEY", 1));

        Assert.Same(game.Startup.GetComponent<CoDelegator>(), CoDelegator.Instance);
        Assert.Same(game.Startup.GetComponent<Launch>(), Launch.Instance);
        Assert.Same(game.Startup.GetComponent<Keyfall.Audio.SoundMgr>(), Keyfall.Audio.SoundMgr.Instance);
        // The music starts last, looping, once it is made (on a worker the first time in a process),
        // and the interface pictures are there for the screens.
        Keyfall.Tests.Audio.SoundTests.WaitForMusic(game.Host);
        Assert.Equal("bgm", Keyfall.Audio.SoundMgr.Instance.bgSource!.Clip!.Name);
        Assert.True(Keyfall.Audio.SoundMgr.Instance.bgSource.IsPlaying);
        Assert.NotNull(game.World.Resources.Load<Keyfall.Engine.Rendering.Sprite>("Atlas/UI/panel"));
        Assert.True(game.Startup.DontDestroy);
        Assert.True(AppInfo.ScreenNeverSleeps);
        Assert.Equal(1, AppInfo.VSyncCount);

        // The pool's parking object exists; the rating state was read; the meta managers listen.
        Assert.NotNull(ObjectPool.Instance.PoolTrans);
        Assert.Equal("Pool", ObjectPool.Instance.PoolTrans!.Name);
        Assert.True(RateMgr.Instance.Rate);
        // One handler per message shows that each of these was registered exactly once; a second
        // registration would make its handler run twice per message.
        var table = Send.Instance.broadcastTable;
        Assert.Single(table[SendType.ShowRate]);
        Assert.Single(table[SendType.TryUnLockItem]);
        Assert.Single(table[SendType.TaskComplete]);
        Assert.Single(table[SendType.TaskValueChange]);
        // The level progression is prepared before the battle starts and hears the next level
        // first, before the battle screen that opened after it.
        Assert.NotNull(LevelMgr.Instance.curData);
        // The handlers' targets are compared in table order, so swapping the start of the level
        // manager and the opening of the battle screen fails here.
        Assert.Equal(new object[] { LevelMgr.Instance, BattleWindow.Instance! }, table[SendType.NextLevel].Select(h => h.Target));
        // The start-up scene's camera was found and fitted to the screen.
        var cam = Keyfall.Engine.Rendering.Camera.Main;
        Assert.NotNull(cam);
        Assert.Same(cam, Keyfall.Field.CameraMgr.Instance.m_camera);
        // The cast to float avoids integer division, which would turn the ratio of a portrait
        // screen into 0.
        Assert.Equal(Keyfall.Field.CameraMgr.FieldOfViewFor(game.World.ScreenWidth / (float)game.World.ScreenHeight), cam!.FieldOfView);
        // A single handler listens for camera state changes once start-up is over.
        Assert.Single(table[SendType.ChangeMainCameraState]);
        // The time manager's handler is never registered at start-up.
        Assert.False(table.ContainsKey(SendType.TimeUpdate));
        Assert.Equal("1.5K", ToolMgr.Instance.ACNum(1500, false, 3));
    }

    [Fact]
    public void Numbers_use_the_en_US_culture_whatever_the_machine_uses()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a comma as the decimal mark, so 1.5 would print as "1,5"
            // unless start-up replaces the culture. Setting the thread default as well checks that
            // it is replaced for new threads too.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            CultureInfo.DefaultThreadCurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            using var game = GameBoot.Start();
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name);
            Assert.Equal("en-US", CultureInfo.CurrentUICulture.Name);
            Assert.Equal("en-US", CultureInfo.DefaultThreadCurrentCulture!.Name);
            Assert.Equal("1.5", 1.5f.ToString());
            Assert.Equal("1,234.5", 1234.5.ToString("#,0.#"));
            Assert.Equal(2.5f, float.Parse("2.5"));
        }
        finally
        {
            // Puts back the culture this thread had, so later tests on it do not inherit the
            // change.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Losing_focus_and_quitting_flush_the_store_but_regaining_focus_does_not()
    {
        using var game = GameBoot.Start();
        var dir = game.Host.DataDir;
        // Opens a new store on the folder at each call, so the answer comes from the file and not
        // from the values the running game holds in memory.
        int? OnDisk(string key) => new PreferenceStore(dir).GetInt(key);

        LocalSave.SetInt("Gold", 10);
        game.World.SetFocus(false);
        Assert.Equal(10, OnDisk("Gold"));

        LocalSave.SetInt("Gold", 20);
        game.World.SetFocus(true);
        // The new value 20 is in memory, but the file still holds 10 from the earlier loss of
        // focus.
        Assert.Equal(10, OnDisk("Gold"));

        game.World.Quit();
        // Quitting writes the 20 without another loss of focus in between.
        Assert.Equal(20, OnDisk("Gold"));
    }

    [Fact]
    [ExpectsErrors("The Same State, Please Check Code")]
    public void Switching_to_the_current_state_is_reported_and_still_re_enters_it()
    {
        using var game = GameBoot.Start(RegisterWindows);
        // Registered after the boot, so the battle start of the boot itself is not logged and the
        // line expected below can only come from the switch.
        LogBattleStart();
        WindowMgr.Instance.OpenWindow<PopupWindow>();
        // Clears the start-up lines and whatever opening the popup wrote, leaving the switch alone
        // in the log.
        Log.Clear();

        GameStateMgr.Instance.SwitchState(GameState.Battle);

        // The order is part of the check: the complaint comes first, then the windows are closed,
        // and StartBattle is sent once the battle screen is open again.
        Assert.Equal(new[]
        {
            "The Same State, Please Check Code",
            "window: close PopupWindow",
            "test: start battle, screen open True",
        }, Log.Messages().ToList());
        // The battle screen was closed with its group and opened again, as a fresh opening.
        Assert.True(BattleWindow.Instance!.hasOpen);
        Assert.Equal(new[] { "BattleWindow" }, WindowMgr.Instance.openList);
        // The switch went from Battle to Battle, so the previous state is Battle as well.
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.preState);
    }

    /// <summary>
    /// The cast 7 stands for a state the switch does not know. It is reported as undefined, whereas
    /// None opens no window and logs nothing about it.
    /// </summary>
    [Theory]
    [InlineData(GameState.Main, "MainWindow")]
    [InlineData(GameState.GameOver, "GameOverWindow")]
    [InlineData(GameState.None, null)]
    [InlineData((GameState)7, null)]
    [ExpectsErrors("Undefined:7")]
    public void Each_state_opens_its_own_window_after_closing_every_group(GameState state, string? opened)
    {
        using var host = GameHost.New();
        RegisterWindows(host);
        // Goes to Loading first, so there is a loading window to close and a known previous state
        // for the checks at the end.
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        WindowMgr.Instance.OpenWindow<PopupWindow>();
        Log.Clear();

        GameStateMgr.Instance.SwitchState(state);

        var expected = new List<string> { "window: close PopupWindow" };
        if ((int)state == 7) expected.Add("Undefined:7");
        Assert.Equal(expected, Log.Messages().ToList());
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, WindowMgr.Instance.openList);
        if (opened is not null) Assert.True(WindowMgr.Instance.GetWindow(opened)!.hasOpen);
        Assert.False(LoadingWindow.Instance!.hasOpen);
        // Holds for the unknown 7 too: the state is taken over even though no window belongs to
        // it.
        Assert.Equal(state, GameStateMgr.Instance.curState);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
    }

    [Fact]
    public void A_second_component_singleton_removes_itself_and_a_missing_one_is_made_on_demand()
    {
        using var host = new HeadlessHost();
        // Nothing has created the singleton yet, so reading Instance makes it, on an object named
        // after the type.
        var made = CoDelegator.Instance;
        Assert.Equal("CoDelegator", made.Name);

        var other = new SceneObject("Other");
        other.AddComponent<CoDelegator>();
        Assert.Contains("has instance destory CoDelegator", Log.Messages(LogLevel.Warning));
        // The removal is checked after a frame has passed. The whole object that carried the
        // second component goes, not just the component.
        host.Step();
        Assert.True(other.IsDestroyed);
        Assert.Same(made, CoDelegator.Instance);
        Assert.False(made.IsDestroyed);
    }

    [Fact]
    public void An_asynchronous_scene_load_reports_progress_then_switches_state()
    {
        using var game = GameBoot.Start(RegisterWindows);
        var progress = new List<float>();
        var listener = new ProgressListener(progress);
        Send.RegisterMsg(SendType.LoadingProgress, listener.OnLoadingProgress);

        // With false as the last argument the load is spread over frames: the call enters Loading
        // and reports progress 0, and the target state follows on the next step.
        LoadSceneMgr.Instance.LoadScene("Main", GameState.Main, false);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.Equal(new[] { 0f }, progress);
        game.Host.Step();
        Assert.Equal(GameState.Main, GameStateMgr.Instance.curState);

        // With true the target state is reached within the call, without a step of the host.
        LoadSceneMgr.Instance.LoadScene("Main", GameState.Battle, true);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        // The game was in Main before this call, so a previous state of Loading shows that the
        // immediate load passes through Loading too.
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
    }

    private sealed class ProgressListener(List<float> seen)
    {
        /// <summary>
        /// The value travels as a boxed object and must be a float exactly; unboxing an int or a
        /// double here would throw.
        /// </summary>
        public void OnLoadingProgress(object[] _objs) => seen.Add((float)_objs[0]);
    }

    [Fact]
    public void A_fresh_game_in_the_same_process_starts_from_nothing()
    {
        // Not a using declaration, because the game has to be disposed halfway through the test,
        // between dirtying the static state and checking it.
        var first = GameBoot.Start();
        // From here to the Dispose call, static state is dirtied on purpose, with values a fresh
        // start would not have, so that anything left behind can be seen afterwards.
        RefUnits.cacheMap[99] = new RefUnits();
        ObjectPool.Instance.poolDic["x"] = new List<SceneObject>();
        GameRandom.Seed(1);
        TimeMgr.Clock = new FixedClockForReset();
        LogBattleStart();
        RefBase.lineValue = new Dictionary<string, string>();
        BaseRefDataMgr<RefDataMgr>.pendings = 3;
        first.Dispose();

        // HasInstance is asked instead of Instance, since reading Instance can create a missing
        // singleton, as it does for CoDelegator, and would hide the result.
        Assert.False(GameStateMgr.HasInstance);
        Assert.False(Send.HasInstance);
        Assert.False(ObjectPool.HasInstance);
        Assert.False(RateMgr.HasInstance);
        Assert.False(CoDelegator.HasInstance);
        Assert.False(Launch.HasInstance);
        Assert.Empty(RefUnits.cacheMap);
        Assert.Empty(RefShop.cacheMap);
        Assert.Empty(RefLanguage.cacheMap);
        Assert.Null(RefBase.lineValue);
        Assert.Equal(0, BaseRefDataMgr<RefDataMgr>.pendings);
        Assert.Same(TimeProvider.System, TimeMgr.Clock);
        Assert.False(AppInfo.ScreenNeverSleeps);

        using var second = GameBoot.Start();
        // Four rows are what the units table loads, so the entry added under key 99 has not come
        // back.
        Assert.Equal(4, RefUnits.cacheMap.Count);
        // A handler surviving from the first game would make this two.
        Assert.Single(Send.Instance.broadcastTable[SendType.ShowRate]);
        Assert.Single(second.World.Objects, o => o.Name == "Pool");
        Assert.Contains("RefDataMgr Init End!!!", Log.Messages(LogLevel.Info));
        Assert.Same(second.Startup.GetComponent<CoDelegator>(), CoDelegator.Instance);
    }

    private sealed class FixedClockForReset : TimeProvider
    {
        /// <summary>
        /// A constant time is enough, because the clock serves as an object that must have been
        /// replaced after the reset.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch;
    }

    [Fact]
    public void The_startup_object_carries_Launch_and_the_game_waits_a_frame_before_starting()
    {
        UnbuiltParts.ExpectTheirErrors();
        using var host = new HeadlessHost();
        // Creating the object attaches its components at once, while the start-up routine itself
        // waits for the host's first step.
        var go = GameStartup.CreateStartupObject();
        Assert.NotNull(go.GetComponent<Launch>());
        Assert.NotNull(go.GetComponent<CoDelegator>());
        Assert.False(GameStateMgr.HasInstance); // nothing of the start-up routine has run yet
        host.Step();
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.True(host.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, GameBoot.MaxStartupSeconds));
    }
}
