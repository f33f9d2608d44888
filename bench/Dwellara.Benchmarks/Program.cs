/*
 * Picks one of three runs by the first argument: the bare server, the server throughput run or,
 * for anything else, BenchmarkDotNet's switcher, which gets the arguments unchanged.
 */
using System.Threading.Tasks;
using BenchmarkDotNet.Running;
using Dwellara.Benchmarks.GameServer;

namespace Dwellara.Benchmarks;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == ServerThroughput.BareServerSwitch)
            return await ServerThroughput.RunBareServerAsync(args);
        if (args.Length > 0 && args[0] == "--server-throughput")
            return await ServerThroughput.RunAsync(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
