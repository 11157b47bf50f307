/*
 * Checks that DisplayProbe.WhyNoWindow turns the first step that fails on the way to an OpenGL
 * window into a sentence, and answers null when all succeed. ScriptedLibrary plays the native
 * calls, fails at one chosen step and counts what is opened and released, so each case tests the
 * sentence and the clean-up together. The last test uses the real libraries and does its work only
 * on Linux.
 */
using Keyfall.Desktop.Hosting;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class DisplayProbeTests
{
    /// <summary>
    /// Listed in the order in which the steps are reached.
    /// </summary>
    public enum Fails { Nothing, NoX11Library, NoConnection, NoGlLibrary, NoGlx, NoVisual, NoContext }

    /// <summary>The X11 and GLX calls, failing at one chosen step, counting what was opened and closed.</summary>
    private sealed class ScriptedLibrary(Fails fails) : IDisplayLibrary
    {
        /// <summary>
        /// Running totals, raised only when a step succeeds, so a failed step expects no release.
        /// </summary>
        public int Open, Closed, Visuals, VisualsFreed, Contexts, ContextsDestroyed;

        public nint OpenDisplay(string name)
        {
            // A missing library shows as an exception from the call, a refused connection as a
            // zero handle; the probe has to tell the two apart.
            if (fails == Fails.NoX11Library) throw new DllNotFoundException("libX11.so.6");
            if (fails == Fails.NoConnection) return 0;
            Open++;
            return 1;
        }

        public void CloseDisplay(nint display) => Closed++;

        /// <summary>
        /// The exception here comes when the display is already open, so the probe must close it on
        /// that path too.
        /// </summary>
        public bool HasGlx(nint display) => fails switch
        {
            Fails.NoGlLibrary => throw new DllNotFoundException("libGL.so.1"),
            Fails.NoGlx => false,
            _ => true,
        };

        public nint ChooseVisual(nint display)
        {
            if (fails == Fails.NoVisual) return 0;
            Visuals++;
            return 2;
        }

        public void FreeVisual(nint visual) => VisualsFreed++;

        public nint CreateContext(nint display, nint visual)
        {
            if (fails == Fails.NoContext) return 0;
            Contexts++;
            return 3;
        }

        public void DestroyContext(nint display, nint context) => ContextsDestroyed++;
    }

    [Theory]
    [InlineData(Fails.Nothing, null)]
    [InlineData(Fails.NoX11Library, "the X11 library (libX11.so.6) is not installed")]
    [InlineData(Fails.NoConnection, "the display :7 cannot be reached")]
    [InlineData(Fails.NoGlLibrary, "the OpenGL library (libGL.so.1) is not installed")]
    [InlineData(Fails.NoGlx, "the display :7 offers no OpenGL (its GLX extension is missing)")]
    [InlineData(Fails.NoVisual, "the display :7 has no OpenGL visual")]
    [InlineData(Fails.NoContext, "no OpenGL context can be made on the display :7")]
    public void Each_missing_step_to_a_window_is_one_plain_sentence_and_nothing_is_left_open(Fails fails, string? says)
    {
        var x = new ScriptedLibrary(fails);
        var why = DisplayProbe.WhyNoWindow(":7", x);

        if (says is null) Assert.Null(why);
        else Assert.StartsWith(says, why);
        // With NoContext, for example, one display and one visual were obtained and both must be
        // released, while the context counts stay at 0.
        Assert.Equal(x.Open, x.Closed);
        Assert.Equal(x.Visuals, x.VisualsFreed);
        Assert.Equal(x.Contexts, x.ContextsDestroyed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_display_name_the_probe_says_how_to_run_on_a_server(string? display)
    {
        // The library is set to succeed throughout, so the sentence can only come from the missing
        // name.
        var why = DisplayProbe.WhyNoWindow(display, new ScriptedLibrary(Fails.Nothing));
        Assert.Equal("there is no display (DISPLAY is not set); on a server run the game under xvfb-run", why);
    }

    [Fact]
    public void A_display_that_is_not_there_is_told_plainly_by_the_real_libraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Either sentence is right, depending on whether the machine has the X11 library. The
        // answer is also the assert's message, so a failure shows it.
        var why = DisplayProbe.WhyNoWindow(":4711", NativeDisplayLibrary.Instance);
        Assert.True(why is "the display :4711 cannot be reached" or "the X11 library (libX11.so.6) is not installed", why);
    }
}
