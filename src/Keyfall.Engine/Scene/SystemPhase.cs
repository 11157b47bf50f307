namespace Keyfall.Engine.Scene;

/// <summary>The points of a frame where world systems are called, each with its own run order.</summary>
public enum SystemPhase
{
    /// <summary>Each physics step of fixed scaled time.</summary>
    FixedStep,
    /// <summary>After input is read, before components update.</summary>
    PreUpdate,
    /// <summary>After component late updates.</summary>
    LateUpdate,
    /// <summary>Filling the frame's draw list.</summary>
    Render,
    /// <summary>A component left for good or its object was hidden.</summary>
    ComponentGone,
}
