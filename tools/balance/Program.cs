/*
 * Runs the balance report from the command line and turns the outcome into an exit status: 0 for
 * help or when AllWon is true, 1 when the report was made but AllWon is false, 2 for bad options
 * or a BalanceException.
 */
namespace Hearthwood.Balance;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        if (BalanceOptions.Parse(args, out var error) is not { } options)
        {
            Console.Error.WriteLine($"balance: {error}");
            Console.Error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        try
        {
            var report = await BalanceReport.Make(options, Console.Error).ConfigureAwait(false);
            Console.WriteLine(report.Table);
            Console.WriteLine($"balance: wrote {string.Join(", ", report.Files)}");
            return report.AllWon ? 0 : 1;
        }
        catch (BalanceException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            return 2;
        }
    }
}
