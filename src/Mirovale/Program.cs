namespace Mirovale;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Mirovale: the window arrives with the desktop backend.");
        return 0;
    }
}
