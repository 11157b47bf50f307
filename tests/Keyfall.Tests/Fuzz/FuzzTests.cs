using Keyfall.Fuzz;

namespace Keyfall.Tests.Fuzz;

/// <summary>
/// The fuzzer's short run, so it cannot rot: a few hundred damaged inputs of every kind through
/// the real game, none of which may crash it, hang it, cost a stored value beside it, break the
/// field's books, or pass without its line. The long run (ten thousand a kind) is the tool's.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class FuzzTests
{
    private const int Cases = 200;
    private const int Seed = 12;

    public static TheoryData<string> Kinds() => new(FuzzKind.All.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Damaged_input_of_every_kind_is_answered_without_a_crash_a_hang_a_lost_value_or_a_silent_pass(string kind)
    {
        var tally = FuzzRunner.Run(FuzzKind.All.Single(k => k.Name == kind), Seed, 0, Cases);
        Assert.True(tally.Clean, $"{tally.Kind}: {tally.Crashes} crashes, {tally.Hangs} hangs, {tally.LostValues} lost values, "
            + $"{tally.StrayErrors} stray errors, {tally.OtherFaults} other faults, {tally.BooksBroken} broken books, "
            + $"{tally.LinesSeen} lines for {tally.Bad} bad inputs\n" + string.Join("\n", tally.Failures));
        Assert.Equal(Cases, tally.Cases);
        // Every kind damages its input enough that the game owes lines, and the cases differ.
        Assert.True(tally.Bad > 0, $"{kind}: no case was bad enough to owe a line");
    }

    [Fact]
    public void A_case_is_made_again_exactly_from_its_seed_and_a_fault_is_reported_with_its_replay()
    {
        var kind = FuzzKind.All.Single(k => k.Name == "counters");
        var root = Path.Combine(Path.GetTempPath(), "keyfall-fuzz-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var a = FuzzRunner.RunOne(kind, 5, 17, root);
            var b = FuzzRunner.RunOne(kind, 5, 17, root);
            var other = FuzzRunner.RunOne(kind, 5, 18, root);
            Assert.Equal(a.Input, b.Input);
            Assert.NotEqual(a.Input, other.Input);
            Assert.Contains("--kind counters --seed 5 --case 17", a.Replay);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_case_that_outlives_its_time_limit_counts_as_a_hang()
    {
        var limit = FuzzRunner.CaseLimit;
        FuzzRunner.CaseLimit = TimeSpan.FromMilliseconds(200);
        try
        {
            var tally = FuzzRunner.Run(new Stuck(), 1, 0, 3);
            Assert.Equal(1, tally.Hangs);
            Assert.Equal(1, tally.Cases); // a hung case ends the run: its thread cannot be trusted to let go
            Assert.False(tally.Clean);
        }
        finally
        {
            FuzzRunner.CaseLimit = limit;
        }
    }

    private sealed class Stuck : FuzzKind
    {
        public override string Name => "stuck";
        public override void Run(FuzzCase c, Random r, string dir) => new ManualResetEventSlim().Wait(TimeSpan.FromSeconds(2));
    }
}
