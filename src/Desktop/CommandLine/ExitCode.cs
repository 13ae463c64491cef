namespace Hearthwood.Desktop;

/// <summary>The program's exit statuses.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    public const int Crash = 1;
    public const int BadInput = 2;
}
