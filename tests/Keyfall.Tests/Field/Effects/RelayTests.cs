/*
 * Checks the small components that pass engine events on to C# subscribers, and the mark that
 * shows briefly when a lock opens. Colliders, taps and animation clips are set up on bare scene
 * objects, the host is stepped, and the subscribers' records are compared in order. The marks are
 * timed by advancing the host to just before and just after their end.
 */
using System.Numerics;
using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class RelayTests
{
    /// <summary>
    /// Builds a trigger volume whose TriggerProxy reports contacts and taps. The tag is what the
    /// subscribers write down, so it tells which object was met.
    /// </summary>
    private static (SceneObject Go, TriggerProxy Proxy) Volume(string name, string tag, Vector3 pos)
    {
        var go = new SceneObject(name) { Tag = tag };
        go.Node.Position = pos;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return (go, go.AddComponent<TriggerProxy>());
    }

    [Fact]
    [ExpectsErrors("System.InvalidOperationException: a broken subscriber")]
    public void Contacts_and_taps_reach_every_subscriber_with_the_other_object()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        cam.Node.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var box = Volume("LockBox", "Box", Vector3.Zero);
        var upper = Volume("LockBox", "Box_Up", new Vector3(0.5f, 0.5f, 0.5f));
        var heard = new List<string>();
        box.Proxy.enterAction += o => heard.Add("enter " + o.Tag);
        // Throws between two good subscribers: the "also" entry shows that the later one is still
        // called, and the error ends up in the log instead of stopping the step.
        box.Proxy.enterAction += _ => throw new InvalidOperationException("a broken subscriber");
        box.Proxy.enterAction += o => heard.Add("also " + o.Tag);
        box.Proxy.exitAction += o => heard.Add("exit " + o.Tag);
        box.Proxy.clickAction += () => heard.Add("click");

        host.Step();
        // Switching the touching volume off, moving it and switching it on again must give one
        // exit and no second enter, since at (9, 9, 9) it no longer touches the box.
        upper.Go.SetActive(false);
        upper.Go.Node.Position = new Vector3(9, 9, 9);
        upper.Go.SetActive(true);
        host.Tap(new Vector2(540, 960));

        Assert.Equal(new[] { "enter Box_Up", "also Box_Up", "exit Box_Up", "click" }, heard);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("a broken subscriber"));
    }

    [Fact]
    public void Animation_events_reach_the_relays_with_or_without_a_value()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        var lockGo = new SceneObject("Lock");
        var proxy = lockGo.AddComponent<TriggerProxy>();
        var values = new List<int>();
        proxy.animAction += values.Add;
        // The event named "SomethingElse" must not reach animAction, so only the values 1 and 0
        // are expected. A value of 0 is still delivered.
        lockGo.AddComponent<Animator>().Controller = new AnimatorController()
            .AddState("Unlock", new AnimationClip("Unlock", 0.4f).Event(0.1f, 1).Event(0.3f, 0).Event(0.35f, 5, "SomethingElse"));

        var hint = new SceneObject("HelpUI");
        var hintProxy = hint.AddComponent<AnimEventProxy>();
        int hints = 0;
        hintProxy.eventAction += () => hints++;
        hint.AddComponent<Animator>().Controller = new AnimatorController()
            .AddState("Hint", new AnimationClip("Hint", 1f).Event(0.5f));
        var silent = new SceneObject("Silent").AddComponent<TriggerProxy>();
        silent.AnimEvent(3); // no subscribers: nothing to raise, nothing breaks

        // 60 steps of 0.02 s make 1.2 s, which passes each event in both clips.
        host.Step(60);

        Assert.Equal(new[] { 1, 0 }, values);
        Assert.Equal(1, hints);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Two_lock_marks_shown_apart_each_go_one_and_a_half_seconds_after_they_appeared()
    {
        using var host = new HeadlessHost(fixedStep: 0.02f);
        // A fixed seed makes the random offsets repeatable; the ranges in Mark bound them on both
        // axes.
        GameRandom.Seed(11);
        var counter = new Vector3(100, 200, 0);
        FlyMinusLockProxy Mark()
        {
            var p = new SceneObject("MinusLock(Clone)").AddComponent<FlyMinusLockProxy>();
            p.Init();
            p.Show(counter);
            var off = p.Node.LocalPosition - counter;
            Assert.InRange(off.X, 30f, 50f);
            Assert.InRange(off.Y, -25f, -5f);
            Assert.Equal(0f, off.Z);
            return p;
        }

        var first = Mark();
        host.Advance(0.5f);
        var second = Mark();
        // The first mark is now 0.5 + 0.98 = 1.48 s old and still shown. Another 0.04 s takes it
        // to 1.52 s, past its end, while the second is only 1.02 s old.
        host.Advance(0.98f);
        Assert.True(first.Owner.ActiveSelf);
        host.Advance(0.04f);
        Assert.False(first.Owner.ActiveSelf);
        // The clock is reset when the mark goes. Without that, a reused mark would vanish almost
        // at once.
        Assert.Equal(0f, first.curTime);
        // It went back to the pool, ready for the next opened lock.
        Assert.Contains(first.Owner, ObjectPool.Instance.poolDic["MinusLock(Clone)"]);
        Assert.True(second.Owner.ActiveSelf);
        host.Advance(0.5f);
        Assert.False(second.Owner.ActiveSelf);

        // Taken out again, a mark counts its time afresh.
        first.Owner.SetActive(true);
        // Counted from the new start, 1.4 s is too early and 1.4 + 0.12 = 1.52 s is past the end.
        host.Advance(1.4f);
        Assert.True(first.Owner.ActiveSelf);
        host.Advance(0.12f);
        Assert.False(first.Owner.ActiveSelf);
    }
}
