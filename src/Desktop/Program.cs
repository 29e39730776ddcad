namespace HouseEscape.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("House Escape: the desktop host is being built.");
        return args.Length >= 0 ? 0 : 1;
    }
}
