namespace Quillfen.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quillfen server: not built yet.");
        return 0;
    }
}
