/*
 * Checks how TimeMgr rounds timestamps and when it follows the time messages on the bus. The
 * rounding cases replace its static Clock with one that stands still, so the result depends only
 * on the given ticks. The bus test sends the same message before Init, after Init and after Clear,
 * and reads curTime each time.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class TimeMgrTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Theory]
    [InlineData(15_000_000L, true, 2L)]   // 1.5 s: halfway goes to the even 2
    [InlineData(25_000_000L, true, 2L)]   // 2.5 s: halfway goes to the even 2
    [InlineData(25_000_001L, true, 3L)]
    [InlineData(14_999_999L, true, 1L)]
    [InlineData(5_000L, false, 0L)]       // 0.5 ms
    [InlineData(15_000L, false, 2L)]      // 1.5 ms
    [InlineData(15_001L, false, 2L)]
    [InlineData(0L, false, 0L)]
    public void GetTimeStamp_rounds_to_the_nearest_with_halves_to_even(long ticksAfterEpoch, bool seconds, long expected)
    {
        // A tick is 100 ns, so 15,000,000 ticks are 1.5 s and 15,000 ticks are 1.5 ms.
        TimeMgr.Clock = new FixedClock(DateTimeOffset.UnixEpoch.AddTicks(ticksAfterEpoch));
        Assert.Equal(expected, TimeMgr.GetTimeStamp(seconds));
    }

    [Fact]
    public void The_time_value_on_the_bus_is_heard_only_after_Init()
    {
        var mgr = TimeMgr.Instance;
        Send.SendMsg(SendType.TimeUpdate, 3f);
        Assert.Equal(0f, mgr.curTime);
        mgr.Init();
        Send.SendMsg(SendType.TimeUpdate, 3f);
        Assert.Equal(3f, mgr.curTime);
        // Clear ends the listening but leaves curTime at the last value heard, 3.
        mgr.Clear();
        Send.SendMsg(SendType.TimeUpdate, 4f);
        Assert.Equal(3f, mgr.curTime);
    }
}
