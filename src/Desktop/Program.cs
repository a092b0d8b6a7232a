/*
 * Turns the command line into an exit code: usage errors, help, version and the benchmark return
 * early, otherwise a host boots the game and runs it.
 */
namespace TinyDiner.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupMarks.Mark("main");
        StartupMarks.ReadAhead(NivraSdk.NivraLanguage.ReadAhead);
        var options = CommandLine.Parse(args, out var error);
        // A failed path check nulls the options, so it shares the parse error's exit below; help
        // and version skip it.
        if (options != null && !options.Help && !options.Version && (error = CommandLine.CheckPaths(options)) != null) options = null;
        if (options == null)
        {
            Console.Error.WriteLine($"tinydiner: {error}");
            Console.Error.Write(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        if (options.Help) { Console.Out.Write(CommandLine.Usage); return 0; }
        if (options.Version) { Console.Out.WriteLine($"Tiny Diner {CommandLine.Version}"); return 0; }
        if (options.Bench) return Benchmark.Run(options.Seed ?? 1, options.Frames);

        // Disposed on leaving Main, even when Boot gives null and the exit code is 1.
        using var host = Host.Create(options);
        var game = host.Boot();
        return game == null ? 1 : host.Run(game);
    }
}
