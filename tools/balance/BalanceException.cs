namespace Hearthwood.Balance;

/// <summary>A report that cannot be made: no game build, a run that could not start, a folder that cannot be written.</summary>
internal sealed class BalanceException(string message) : Exception(message);
