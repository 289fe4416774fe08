using BenchmarkDotNet.Running;

namespace Orvio.Benchmarks;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher; <c>--smoke</c> instead runs every benchmark a few times in this process, to show that each still runs.</summary>
    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0 && args[0] == "--smoke")
        {
            return SmokeRun.Run(typeof(Program).Assembly, Console.Out);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
