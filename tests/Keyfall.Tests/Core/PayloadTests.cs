/*
 * Checks that a message payload is tested for its type before use, and that a wrong one costs a
 * warning and not an exception. The first test calls Payload.TryGet directly with a table of
 * payloads; the second sends a wrong payload through the bus to a real manager and checks that the
 * next handler is still reached.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class PayloadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row gives the payload, whether reading an int at index 0 succeeds, and the warning
    /// expected. The type must match exactly: 7L is refused although it would fit in an int. Extra
    /// values after the first do no harm.
    /// </summary>
    public static TheoryData<object[]?, bool, string?> Cases => new()
    {
        { new object[] { 7 }, true, null },
        { new object[] { 7, "extra" }, true, null },
        { new object[] { "7" }, false, "Message TryUnLockItem expects a Int32 at [0], got String; ignored" },
        { new object[] { 7L }, false, "Message TryUnLockItem expects a Int32 at [0], got Int64; ignored" },
        { new object[] { null! }, false, "Message TryUnLockItem expects a Int32 at [0], got null; ignored" },
        { Array.Empty<object>(), false, "Message TryUnLockItem expects a Int32 at [0], got nothing; ignored" },
        { null, false, "Message TryUnLockItem expects a Int32 at [0], got nothing; ignored" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_of_the_right_type_is_read_and_anything_else_is_one_warning_naming_the_message(object[]? objs, bool ok, string? warning)
    {
        Log.Clear();
        Assert.Equal(ok, Payload.TryGet(objs, 0, SendType.TryUnLockItem, out int value));
        // A failed read leaves the out value at 0, the default of int.
        Assert.Equal(ok ? 7 : 0, value);
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, Log.Messages(LogLevel.Warning).ToArray());
    }

    [Fact]
    public void A_handler_given_the_wrong_payload_warns_and_the_handlers_after_it_still_hear_the_message()
    {
        // Init comes before the registration below, so the manager's handler runs first; if it
        // threw on the string, the send would stop and the counter would stay at 0.
        TaskMgr.Instance.Init();
        int after = 0;
        BroadcastCallBack later = _ => after++;
        Send.RegisterMsg(SendType.TaskValueChange, later);

        Send.SendMsg(SendType.TaskValueChange, "BestScore");

        Assert.Equal(1, after);
        Assert.Contains("Message TaskValueChange expects a TaskType at [0], got String; ignored", Log.Messages(LogLevel.Warning));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
