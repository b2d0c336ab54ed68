namespace Bulwark.Desktop;

internal static class Program
{
    static int Main(string[] args)
    {
        Console.Error.WriteLine("the program is being assembled");
        return 1;
    }
}
