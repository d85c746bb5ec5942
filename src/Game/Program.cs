namespace Trailbreaker.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Trailbreaker " + Trailbreaker.Platform.App.Version);
        return 0;
    }
}
