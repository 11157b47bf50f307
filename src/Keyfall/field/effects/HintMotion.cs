using Keyfall.Core;
using Keyfall.Engine.Animation;
using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// Gives a pointing hand on the field its still clip while the player has asked for reduced
/// motion, and its tapping clip otherwise. The two clips last as long and tell the same events
/// at the same times, so whoever listens to the hand (the help hint coming back later) cannot
/// tell them apart. A hand whose clip tells events changes clip only when it is shown again, so
/// a tap under way is never cut short; one without events changes at once.
/// </summary>
public sealed class HintMotion : Component
{
    public AnimatorController? Moving;
    public AnimatorController? Still;
    /// <summary>The clips tell no events, so the hand may change clip while it plays.</summary>
    public bool ChangeAnyTime;

    private Animator? anim;

    protected override void OnEnable() => Choose();

    protected override void Update()
    {
        if (ChangeAnyTime) Choose();
    }

    private void Choose()
    {
        anim ??= Owner.GetComponent<Animator>();
        var wanted = Motion.Reduced ? Still : Moving;
        if (anim is null || wanted is null || ReferenceEquals(anim.Controller, wanted)) return;
        anim.Controller = wanted;
    }
}
