using Desktop.Demos;
using Platform.Storage;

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
            Console.WriteLine(HelpText());
            return 0;
        }
        if (options.CheckPng is { } png) return PngCheck.Run(png);
        try { return DesktopHost.Run(options); }
        catch (UsageException e) { return UsageError(e.Message); }
        catch (DataFolderException e)
        {
            // A folder named on the command line is a usage error; one from the environment is the machine's.
            Console.Error.WriteLine($"carpetshop: {e.Message}");
            return e.FromEnvironment || options.DataDir is null ? 1 : 2;
        }
    }

    /// <summary>The usage with the names of the demos.</summary>
    public static string HelpText()
    {
        var names = string.Join(", ", DemoCatalog.All().Keys);
        return $"{DesktopOptions.Usage}\n\nDemos for --demo: {(names.Length > 0 ? names : "none")}.";
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"carpetshop: {message}");
        Console.Error.WriteLine(DesktopOptions.Usage);
        return 2;
    }
}
