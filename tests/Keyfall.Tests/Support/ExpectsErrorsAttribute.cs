namespace Keyfall.Tests.Support;

/// <summary>Declares error lines a test makes on purpose: each logged error must contain one of these texts.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ExpectsErrorsAttribute : Attribute
{
    public ExpectsErrorsAttribute(params string[] fragments) => Fragments = fragments;

    public IReadOnlyList<string> Fragments { get; }
}
