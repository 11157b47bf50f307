using System.Numerics;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Tweens of a node's placement. Each reads its start value when it starts, targets the node
/// (so <see cref="KillTweens"/> stops them) and dies with the node's scene object.
/// </summary>
public static class NodeTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> MoveTo(this Node node, Vector3 end, float duration) =>
        Tween.To(() => node.Position, v => node.Position = v, end, duration).SetTarget(node);

    /// <summary>Moves the local position (relative to the parent) to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> LocalMoveTo(this Node node, Vector3 end, float duration) =>
        Tween.To(() => node.LocalPosition, v => node.LocalPosition = v, end, duration).SetTarget(node);

    /// <summary>Moves the local x alone; y and z stay free for anything else to change meanwhile.</summary>
    public static ValueTween<float> LocalMoveXTo(this Node node, float end, float duration) =>
        Tween.To(() => node.LocalPosition.X, v => node.LocalPosition = node.LocalPosition with { X = v }, end, duration).SetTarget(node);

    /// <summary>Moves the local y alone; x and z stay free for anything else to change meanwhile.</summary>
    public static ValueTween<float> LocalMoveYTo(this Node node, float end, float duration) =>
        Tween.To(() => node.LocalPosition.Y, v => node.LocalPosition = node.LocalPosition with { Y = v }, end, duration).SetTarget(node);

    /// <summary>Moves the local z (depth) alone; x and y stay free for anything else to change meanwhile.</summary>
    public static ValueTween<float> LocalMoveZTo(this Node node, float end, float duration) =>
        Tween.To(() => node.LocalPosition.Z, v => node.LocalPosition = node.LocalPosition with { Z = v }, end, duration).SetTarget(node);

    /// <summary>Turns to world Euler angles (degrees), each axis the short way round.</summary>
    public static EulerTween RotateTo(this Node node, Vector3 endEuler, float duration) =>
        Tween.Register(new EulerTween(node, endEuler, local: false, duration)).SetTarget(node);

    /// <summary>Turns to local Euler angles (degrees), each axis the short way round.</summary>
    public static EulerTween LocalRotateTo(this Node node, Vector3 endEuler, float duration) =>
        Tween.Register(new EulerTween(node, endEuler, local: true, duration)).SetTarget(node);

    public static ValueTween<Vector3> ScaleTo(this Node node, Vector3 end, float duration) =>
        Tween.To(() => node.LocalScale, v => node.LocalScale = v, end, duration).SetTarget(node);

    /// <summary>Scales evenly to <paramref name="end"/> on every axis.</summary>
    public static ValueTween<Vector3> ScaleTo(this Node node, float end, float duration) =>
        node.ScaleTo(new Vector3(end), duration);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> and puts it back exactly.</summary>
    public static ShakeTween ShakeScale(this Node node, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        node.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween ShakeScale(this Node node, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => node.LocalScale, v => node.LocalScale = v, duration, strength, vibrato, randomness, fadeOut)
            .SetTarget(node);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> and puts it back exactly.</summary>
    public static ShakeTween ShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => node.LocalPosition, v => node.LocalPosition = v, duration, new Vector3(strength), vibrato,
            randomness, fadeOut).SetTarget(node);

    /// <summary>
    /// Moves the world position along a Catmull-Rom curve from where the node is at the start
    /// through <paramref name="waypoints"/>, at a steady speed along the curve.
    /// </summary>
    public static PathTween PathTo(this Node node, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        Tween.Register(new PathTween(node, waypoints, duration, resolution)).SetTarget(node);

    /// <summary>Kills every running tween of this node; answers how many.</summary>
    public static int KillTweens(this Node node, bool complete = false) =>
        TweenSystem.Current?.KillTweensOf(node, complete) ?? 0;
}
