namespace Eggbloom.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("eggbloom: the desktop window is not built yet");
        return 1;
    }
}
