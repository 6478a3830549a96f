namespace Korvo.Client;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("Korvo");
        return args.Length >= 0 ? 0 : 1;
    }
}
