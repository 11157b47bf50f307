namespace Keyfall.Engine.Storage;

/// <summary>The type a preference was stored with; a value read with another type reads as absent.</summary>
internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored preference. Immutable, so a snapshot of the store can be written on another thread.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int I, float F, string? S);
