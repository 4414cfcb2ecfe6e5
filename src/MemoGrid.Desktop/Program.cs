namespace MemoGrid.Desktop;

/// Entry point of memogrid.
public static class Program
{
    public static int Main(string[] args) => 0;
}
