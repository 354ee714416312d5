namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (UsageException e) { return UsageError(e.Message); }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.CheckPng is { } png) return PngCheck.Run(png);
        try { return DesktopHost.Run(options); }
        catch (UsageException e) { return UsageError(e.Message); }
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"carpetshop: {message}");
        Console.Error.WriteLine(DesktopOptions.Usage);
        return 2;
    }
}
