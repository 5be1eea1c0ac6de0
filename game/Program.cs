using System;

namespace Game;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("The game window is not built yet: only the schemas and their tests exist so far.");
        return 0;
    }
}
