namespace SpiritLevel.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.MapLargeBlocks();
        return Cli.Run(args);
    }
}
