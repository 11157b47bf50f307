namespace Keyfall.Engine.Scene;

/// <summary>
/// A part of the engine that runs at set points of the frame (physics, tweens, animation, UI,
/// rendering). A world makes each system once, on first use; where it runs within a phase comes
/// from the world's <see cref="SystemOrder"/>, never from when it was made.
/// </summary>
public interface IWorldSystem
{
    /// <summary>One physics step of fixed scaled time.</summary>
    void FixedStep(float dt) { }
    /// <summary>After input is read, before components update (UI presses, taps).</summary>
    void PreUpdate() { }
    /// <summary>After component updates and routines (tweens, animation).</summary>
    void LateUpdate() { }
    /// <summary>Fill the frame's draw list.</summary>
    void Render(Rendering.DrawList list) { }
    /// <summary>A component was removed for good or its object hidden; drop references.</summary>
    void OnComponentGone(Component c) { }
}
