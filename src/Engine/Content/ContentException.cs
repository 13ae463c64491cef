namespace Hearthwood.Engine;

/// <summary>
/// Content that cannot be loaded. Carries every problem found, one line each, as
/// "FILE: $.json.path: message", so a broken level is fixed in one go.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }

    private static string Describe(IReadOnlyList<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        return problems.Count == 1
            ? problems[0]
            : $"{problems.Count} content problems:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}";
    }
}
