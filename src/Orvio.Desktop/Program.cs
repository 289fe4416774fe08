/*
 * Turns the command line into an exit code: bad arguments and the help request are answered here
 * without starting the host, and anything else goes to DesktopHost, whose result becomes the exit
 * code.
 */
namespace Orvio.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, new OrvioEntry());

    /// <summary>Parses the command line and runs: 0 done, 1 could not run, 2 bad arguments.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, IApplicationEntry entry)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var launch = CommandLine.Parse(args, Environment.GetEnvironmentVariable, out var problem);
        // A null launch marks refused arguments, with the reason in problem, so this test has to
        // come before launch is read.
        if (launch is null)
        {
            error.WriteLine("Orvio.Desktop: " + problem);
            return 2;
        }

        if (launch.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        return DesktopHost.Run(launch, entry, output, error);
    }
}
