using System.Numerics;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;

namespace Keyfall.Core;

/// <summary>
/// The player's "Reduced motion" choice, for players whom wobbling and bouncing make feel sick.
/// It takes away only what is there for show: shakes, confetti, bobbing hints, the loading
/// bounce. Whatever the level waits on (a crate's flight, a slide, a fall) moves as always.
/// The choice is read from the store each time it is asked, so a flip in the settings counts
/// from the next frame everywhere, and the loading window, which shows before any manager has
/// started, already knows it. Shakes and bursts draw from their own random sources, never from
/// <see cref="GameRandom"/>, so leaving them out does not change what the level draws.
/// </summary>
public static class Motion
{
    public const string REDUCED_KEY = "ReducedMotion";

    /// <summary>Decorative motion is left out; off unless the player turned it on.</summary>
    public static bool Reduced
    {
        get => LocalSave.GetBool(REDUCED_KEY, false);
        set => LocalSave.SetBool(REDUCED_KEY, value);
    }

    /// <summary>
    /// A wobble of the node's scale, or with reduced motion the node held as it is for the same
    /// time. Either way the returned tween targets the node, ends after <paramref name="duration"/>
    /// and runs its completion then, so whatever waits on the wobble (a lock that only feels its
    /// blockers once it has settled, a crate that may wobble again) waits exactly as long, and
    /// killing the node's tweens stops both alike. The still one draws no random numbers.
    /// </summary>
    public static Tween ShakeScale(Node node, float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true) =>
        Reduced ? Hold(node, duration) : node.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The same wobble, shaken on <paramref name="looks"/> (the parts that show the object) while
    /// <paramref name="target"/>, which carries the object's collision volume, keeps its size: a
    /// wobble then never makes the object touch or leave a neighbour. The tween targets
    /// <paramref name="target"/>, so killing its tweens stops it; the looks are left as they were
    /// at that moment, for the caller to put back.
    /// </summary>
    public static Tween ShakeLooks(Node target, IReadOnlyList<Node> looks, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        if (Reduced || looks.Count == 0) return Hold(target, duration);
        return Tween.Shake(() => looks[0].LocalScale, v =>
        {
            foreach (var look in looks) look.LocalScale = v;
        }, duration, new Vector3(strength), vibrato, randomness, fadeOut).SetTarget(target);
    }

    /// <summary>A tween on the node that changes nothing for <paramref name="duration"/> seconds.</summary>
    public static Tween Hold(Node node, float duration)
    {
        float elapsed = 0f;
        return Tween.To(() => elapsed, v => elapsed = v, 1f, duration).SetTarget(node);
    }
}
