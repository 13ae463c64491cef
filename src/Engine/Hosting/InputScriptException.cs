namespace Hearthwood.Engine.Hosting;

/// <summary>A scripted input file with bad lines; lists every problem as "file:line: reason".</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, IReadOnlyList<string> problems)
        : base($"Bad input script {source} ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}):{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        this.source = source;
        this.problems = problems;
    }

    public string source { get; }
    public IReadOnlyList<string> problems { get; }
}
