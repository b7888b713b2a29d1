namespace Tarvell;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tarvell");
        return 0;
    }
}
