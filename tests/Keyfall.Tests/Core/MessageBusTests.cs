/*
 * Checks how Send delivers messages: in what order handlers run, what changes when they register
 * or unregister during a send, and what happens when one throws. Each test builds named Listener
 * objects that append to the shared _calls list, so that list is the order of calls, and it is
 * cleared before a later round is checked. xUnit makes a new instance of the class for each test,
 * so each starts with its own headless host and an empty list, and Dispose ends the host.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;

namespace Keyfall.Tests.Core;

[Collection(GameCollection.Name)]
public sealed class MessageBusTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A subscriber whose handler is a method, as managers and windows register them.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the name is recorded, so a test can register, send or throw from inside a
        /// handler and still find that handler in _calls.
        /// </summary>
        public Action<object[]>? During;
        public void OnMsg(object[] _objs)
        {
            calls.Add(name);
            During?.Invoke(_objs);
        }
    }

    private Listener Make(string name) => new(name, _calls);

    [Fact]
    public void Handlers_run_in_registration_order_and_a_handler_built_again_for_the_same_method_is_the_same_handler()
    {
        var a = Make("a");
        var b = Make("b");
        Send.RegisterMsg(SendType.NextLevel, b.OnMsg);
        Send.RegisterMsg(SendType.NextLevel, a.OnMsg);
        // Two delegates over the same method and the same target are equal though they are
        // different objects, so b keeps its first place and is called once.
        Send.RegisterMsg(SendType.NextLevel, new BroadcastCallBack(b.OnMsg)); // no duplicate
        Send.SendMsg(SendType.NextLevel, false);
        Assert.Equal(new[] { "b", "a" }, _calls);

        _calls.Clear();
        Send.UnregisterMsg(SendType.NextLevel, new BroadcastCallBack(b.OnMsg));
        // The method is the same but the Listener is another one, so this delegate equals no
        // registered one and a has to stay.
        Send.UnregisterMsg(SendType.NextLevel, Make("never registered").OnMsg);
        Send.SendMsg(SendType.NextLevel, false);
        Assert.Equal(new[] { "a" }, _calls);

        // All handlers gone: the list stays, the send does nothing.
        _calls.Clear();
        Send.UnregisterMsg(SendType.NextLevel, a.OnMsg);
        Send.SendMsg(SendType.NextLevel, false);
        Send.SendMsg(SendType.LevelUp);
        Assert.Empty(_calls);
        Assert.Empty(Send.Instance.broadcastTable[SendType.NextLevel]);
    }

    [Fact]
    public void A_send_walks_a_snapshot_taken_when_it_starts()
    {
        var first = Make("first");
        var second = Make("second");
        var late = Make("late");
        // The first handler removes the second (still called this time), adds a new one (first
        // heard on the next send) and removes itself (not called on the next send).
        first.During = _ =>
        {
            // The live list goes from first, second to first, then first, late, then late alone,
            // while the send under way still walks first, second.
            Send.UnregisterMsg(SendType.AddBox, second.OnMsg);
            Send.RegisterMsg(SendType.AddBox, late.OnMsg);
            Send.UnregisterMsg(SendType.AddBox, first.OnMsg);
        };
        Send.RegisterMsg(SendType.AddBox, first.OnMsg);
        Send.RegisterMsg(SendType.AddBox, second.OnMsg);

        Send.SendMsg(SendType.AddBox);
        Assert.Equal(new[] { "first", "second" }, _calls);

        _calls.Clear();
        Send.SendMsg(SendType.AddBox);
        Assert.Equal(new[] { "late" }, _calls);
    }

    [Fact]
    public void A_failing_handler_stops_the_send_and_its_failure_reaches_the_sender()
    {
        var reader = Make("reader");
        var after = Make("after");
        // The send below carries one value, so index 1 is out of range and the read throws before
        // the cast is tried.
        reader.During = objs => _ = (bool)objs[1]; // reads a position the payload does not have
        Send.RegisterMsg(SendType.UseProp, reader.OnMsg);
        Send.RegisterMsg(SendType.UseProp, after.OnMsg);

        Assert.Throws<IndexOutOfRangeException>(() => Send.SendMsg(SendType.UseProp, 1));
        // The name after is missing because the exception left the send before its turn came.
        Assert.Equal(new[] { "reader" }, _calls);
    }

    [Fact]
    public void Every_handler_of_one_send_sees_the_same_array_and_nested_sends_finish_first()
    {
        var writer = Make("writer");
        var reader = Make("reader");
        var nested = Make("nested");
        object? seen = null;
        writer.During = objs =>
        {
            objs[0] = "changed";
            // This send runs to its end inside the writer's call, which is why nested is recorded
            // before reader.
            Send.SendMsg(SendType.RefreshLevel);
        };
        reader.During = objs => seen = objs[0];
        Send.RegisterMsg(SendType.PurchaseFail, writer.OnMsg);
        Send.RegisterMsg(SendType.PurchaseFail, reader.OnMsg);
        Send.RegisterMsg(SendType.RefreshLevel, nested.OnMsg);

        var payload = new object[] { "original" };
        Send.SendMsg(SendType.PurchaseFail, payload);
        // The reader can only see the new value if both handlers were given one array; a copy for
        // each would still hold "original".
        Assert.Equal("changed", seen);
        Assert.Equal(new[] { "writer", "nested", "reader" }, _calls);
    }
}
