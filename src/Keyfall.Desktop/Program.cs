namespace Keyfall.Desktop;

public static class Program
{
    public static int Main()
    {
        // The window backend arrives with the drawing work; until then the game has no window.
        return 0;
    }
}
