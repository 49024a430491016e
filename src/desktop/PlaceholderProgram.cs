namespace Evosaur.Desktop;

// Placeholder entry point so the desktop project and its tests build before the host exists.
// Delete this file when the real Program.cs arrives.
internal static class PlaceholderProgram
{
    private static void Main() { }
}
