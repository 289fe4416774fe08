using System.Runtime.InteropServices;

namespace Orvio.LocalServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var arguments = ServerArguments.Parse(args, out var error);
        if (arguments is null)
        {
            await Console.Error.WriteLineAsync("Orvio.LocalServer: " + error);
            return 2;
        }

        if (arguments.ShowHelp)
        {
            Console.WriteLine(ServerArguments.Usage);
            return 0;
        }

        LocalServerHost host;
        try
        {
            host = await LocalServerHost.StartAsync(new LocalServerOptions
            {
                Port = arguments.Port,
                StateFile = arguments.StateFile,
                ConsoleLogging = true,
            });
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync("Orvio.LocalServer: " + e.Message.ReplaceLineEndings(" "));
            return 1;
        }

        await using (host)
        {
            using var stop = new CancellationTokenSource();
            void Stop(PosixSignalContext signal)
            {
                // Let Main finish so the state is saved on the way out.
                signal.Cancel = true;
                stop.Cancel();
            }

            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

            Console.WriteLine($"Orvio.LocalServer listening on {host.BaseAddress} (Ctrl+C stops)");
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // Stopping is the normal end.
            }
        }

        return 0;
    }
}
