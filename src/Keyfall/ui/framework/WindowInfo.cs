using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Tweening;

namespace Keyfall.UI;

/// <summary>How a window template wants to be shown: canvas, animations, mask, group.</summary>
public sealed class WindowInfo : Component
{
    public WindowType windowType = WindowType.Normal;
    public OpenAnimType openAnimType = OpenAnimType.None;
    public OpenAnimType closeAnimType = OpenAnimType.None;
    public float animTime = 0.5f;
    /// <summary>Add a full-window catcher behind the content that closes the window when tapped.</summary>
    public bool closeOnEmpty;
    /// <summary>Dim the screen behind the window.</summary>
    public bool mask;
    /// <summary>The mask's colour; its alpha is how dark the mask gets.</summary>
    public ColorF color = new(0f, 0f, 0f, 0.3f);
    /// <summary>Off-screen place a position animation starts from and returns to.</summary>
    public Vector3 defaultPos;
    /// <summary>On-screen place of a position animation.</summary>
    public Vector3 openPos;
    // Carried by the templates; the open and close tweens keep the tween library's default ease.
    public Ease inEaseType = Ease.Linear;
    public Ease outEaseType = Ease.Linear;
    /// <summary>Opening a window closes the open windows of its group; 0 is no group.</summary>
    public int group;
}
