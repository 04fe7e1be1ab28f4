namespace Orivane.RaceServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Orivane.RaceServer generate --out DIR | serve --dir DIR");
        return args.Length == 0 ? 2 : 0;
    }
}
