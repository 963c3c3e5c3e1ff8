namespace Wondertrail.Bench;

internal static class Program
{
    private static int Main(string[] args) => args switch
    {
        ["saves", ..] => SavesBench.Run(),
        _ => Usage(),
    };

    private static int Usage()
    {
        Console.WriteLine("usage: Wondertrail.Bench saves");
        return 2;
    }
}
