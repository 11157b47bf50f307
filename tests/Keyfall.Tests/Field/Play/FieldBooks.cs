namespace Keyfall.Tests.Field;

/// <summary>The field's books (<see cref="Keyfall.Field.FieldBooks"/>) as a test assertion.</summary>
internal static class FieldBooks
{
    /// <summary>Fails with every problem, the frame and what was going on, when the books do not balance.</summary>
    public static void Check(Keyfall.Field.WorldView view, string when)
    {
        var problems = Keyfall.Field.FieldBooks.Problems(view);
        if (problems.Count > 0)
            Assert.Fail($"The books do not balance {when}:\n  " + string.Join("\n  ", problems));
    }
}
