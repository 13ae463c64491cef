namespace Desktop.Tests;

/// <summary>
/// What tests that start the program share: a temp folder of their own, gone after the test, with
/// paths into it and the usual data directory for the run.
/// </summary>
public abstract class ProgramRunTest : IDisposable
{
    protected ProgramRunTest() => Dir = Directory.CreateTempSubdirectory("hw-" + GetType().Name).FullName;

    protected string Dir { get; }

    /// <summary>The data directory a run is pointed at unless a test needs several.</summary>
    protected string DataDir => PathOf("data");

    protected string PathOf(params string[] parts) => Path.Combine([Dir, .. parts]);

    public virtual void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
