/*
 * Makes single parts of a frame throw, namely pointer reading, draw-list creation, presenting and
 * preference writing, and checks that later frames still run and the failure reaches the log. The
 * first two tests build a second World on top of the host, tick it by hand and detach it in a
 * finally block. Objects made after that join the new world, so a Counter shows how many of its
 * frames reached the components. The last test uses the host's own world with a pointer script
 * that throws.
 */
using System.Numerics;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Engine.Scene;

/// <summary>A step of the frame that fails on its own must not end the frame loop.</summary>
[Collection(GameCollection.Name)]
public sealed class FrameGuardTests
{
    /// <summary>
    /// Names the one backend call that throws; the other calls of FailingBackend work normally.
    /// </summary>
    public enum Failing { PointerRead, DrawListStart, Present }

    /// <summary>A headless backend whose chosen step throws every frame.</summary>
    private sealed class FailingBackend(Failing failing) : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        public int Presented;
        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public IAudioOutput Audio => _inner.Audio;
        public ITextMeasurer Text => _inner.Text;

        public PointerSample PollPointer() =>
            failing == Failing.PointerRead ? throw new InvalidOperationException("no pointer") : _inner.PollPointer();

        public DrawList? BeginDrawList() =>
            failing == Failing.DrawListStart ? throw new InvalidOperationException("no draw list") : _inner.BeginDrawList();

        /// <summary>
        /// The throw comes before the count, so Presented holds only the frames that were shown
        /// successfully.
        /// </summary>
        public void Present(DrawList list)
        {
            if (failing == Failing.Present) throw new IOException("the screenshot folder cannot be made");
            Presented++;
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData(Failing.PointerRead)]
    [InlineData(Failing.DrawListStart)]
    [InlineData(Failing.Present)]
    public void A_backend_step_that_throws_is_logged_and_the_frames_go_on(Failing failing)
    {
        // Declares the logged error text in advance; it differs by step because each guarded step
        // logs under its own description.
        ExpectedErrors.Expect(failing switch
        {
            Failing.PointerRead => "Reading the pointer",
            Failing.DrawListStart => "Starting the frame's drawing",
            _ => "Showing the frame",
        });
        using var host = new HeadlessHost();
        var backend = new FailingBackend(failing);
        // Must come after the host and before the Counter object: the newest world is the one that
        // new objects join, and only this one is ticked.
        var world = new World(backend, new PreferenceStore(host.DataDir));
        try
        {
            var counter = new SceneObject("Counter").AddComponent<Counter>();
            for (int i = 0; i < 5; i++) world.Tick(1f / 60f);

            Assert.Equal(5, counter.Updates);
            Assert.Equal(5, world.Time.FrameCount);
            // A failed pointer read does not stop drawing, so all 5 frames are shown. Without a
            // draw list there is nothing to present, and a failing Present throws before it
            // counts, so both give 0.
            Assert.Equal(failing == Failing.PointerRead ? 5 : 0, backend.Presented);
            // One error per frame: the failure is neither silenced after the first time nor logged
            // twice.
            Assert.Equal(5, Log.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally { world.Detach(); }
    }

    // No error is declared: the store tells a failed write as a warning, and the frame's own guard never sees it.
    [Fact]
    public void A_preference_write_that_throws_does_not_end_the_frame_loop()
    {
        using var host = new HeadlessHost();
        // A folder name the file system refuses outright: the write-behind throws something other than an I/O error.
        var world = new World(host.Backend, new PreferenceStore(Path.Combine(host.DataDir, "bad\0folder")));
        try
        {
            var counter = new SceneObject("Counter").AddComponent<Counter>();
            world.Prefs.SetInt("level", 3);
            // 120 ticks of 1/60 s make two seconds of game time, in which the delayed write gets
            // started.
            for (int i = 0; i < 120; i++) world.Tick(1f / 60f);
            // The file is written on the store's worker, which headless frames can outrun; its failure is told once it is done.
            world.Prefs.WaitForPendingWrite();

            Assert.Equal(120, counter.Updates);
            Assert.Contains(Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("prefer", StringComparison.OrdinalIgnoreCase));
        }
        finally { world.Detach(); }
    }

    [Fact]
    [ExpectsErrors("Reading the pointer")]
    public void A_pointer_script_that_throws_leaves_the_pointer_where_it_was()
    {
        using var host = new HeadlessHost();
        host.Backend.PointerPosition = new Vector2(10, 20);
        // This good frame sets the position that must survive. The device then moves and presses,
        // but the script throws before a sample is returned, so neither change may reach Input.
        host.Step();
        host.World.Input.Script = new ThrowingScript();
        host.Backend.PointerPosition = new Vector2(500, 500);
        host.Backend.PointerDown = true;
        host.Step(3);

        Assert.Equal(new Vector2(10, 20), host.World.Input.Position);
        Assert.False(host.World.Input.IsDown);
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Reading the pointer")));
    }

    private sealed class ThrowingScript : IPointerScript
    {
        public PointerSample Next(PointerSample device) => throw new InvalidOperationException("the replay file ended early");
    }
}
