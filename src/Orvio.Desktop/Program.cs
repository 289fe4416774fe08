namespace Orvio.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Orvio: the desktop window is not built yet.");
        return 0;
    }
}
