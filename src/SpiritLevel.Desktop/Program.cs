namespace SpiritLevel.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.BeginLoading();
        return Cli.Run(args);
    }
}
