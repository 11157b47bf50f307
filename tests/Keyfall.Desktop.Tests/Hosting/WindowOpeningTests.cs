/*
 * Passes one log line at a time to WindowOpening.WhyNoWindow and compares the answer with a full
 * reason or with null, where null means the window may still come. In the rows with a reason and a
 * GLFW code, the text after "Description: " must come back in brackets at the end.
 */
using Keyfall.Desktop.Hosting;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class WindowOpeningTests
{
    /// <summary>
    /// The numeric code decides, not the word Error: 65542, 65543 and 65550 give a reason, 65544
    /// and 65548 do not. The last row, 655420, starts with the digits of 65542, so matching the
    /// code as a mere prefix would turn its null into a reason.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found",
        "the display offers no OpenGL the game can use (GLX: GLX extension not found)")]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :0",
        "the display went away while the window was being made (X11: Failed to open display :0)")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig",
        "the display's OpenGL is older than the game needs (3.3) (GLX: Failed to create context: GLXBadFBConfig)")]
    [InlineData("GLFW: Failed to initialize GLFW", "the window system could not be started (is the display still there?)")]
    // Errors GLFW recovers from, and raylib's other warnings, let the window come.
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null)]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to load cursor theme", null)]
    [InlineData("AUDIO: Failed to initialize playback device", null)]
    [InlineData("GLFW: Error: 655420 Description: a code GLFW does not have", null)]
    public void Only_messages_that_mean_no_window_will_come_end_the_opening(string message, string? why)
    {
        Assert.Equal(why, WindowOpening.WhyNoWindow(message));
    }
}
