using System.CommandLine.Help;
using Hearthwood.Engine;

namespace Hearthwood.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        StartTimeline.Mark(StartPhase.Runtime);
        var command = new LaunchCommand();
        var parsed = command.Parse(args);
        // Help asked for is help given, whatever else is on the line: the other values are not read.
        if (parsed.Action is HelpAction) return parsed.Invoke();
        if (command.FirstError(parsed) is { } error)
        {
            Console.Error.WriteLine($"hearthwood: {error} (see --help)");
            return ExitCode.BadInput;
        }
        StartTimeline.Mark(StartPhase.Options);
        // Help and version print through the parser's own actions.
        if (parsed.Action != null) return parsed.Invoke();

        try
        {
            return Launcher.Run(command.Read(parsed));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"hearthwood: crashed: {e.GetType().Name}: {OneLine(e.Message)}");
            return ExitCode.Crash;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
