namespace Plumtoe.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Plumtoe");
        return 0;
    }
}
