namespace Tolvena.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Tolvena: the desktop host is not built yet");
        return 1;
    }
}
