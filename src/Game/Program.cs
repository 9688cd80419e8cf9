namespace Fernhollow;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Fernhollow");
        return 0;
    }
}
