using Hearthwood.Engine;

namespace Engine.Tests.Platform;

public sealed class LogTests : EngineTestBase
{
    [Fact]
    public void Console_sink_folds_repeated_lines()
    {
        var text = new StringWriter();
        var sink = new ConsoleLogSink(text);
        Log.AddSink(sink);
        for (var i = 0; i < 4; i++) Log.Warning("same");
        Log.Info("other");
        sink.Dispose();
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "[warn] same", "(previous line repeated 3 more times)", "[info] other" }, lines);
    }

    [Fact]
    public void File_sink_writes_to_the_data_directory_and_level_filters()
    {
        var path = Path.Combine(Application.persistentDataPath, "log.txt");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            Log.MinimumLevel = LogLevel.Warning;
            Log.Info("hidden");
            Log.Error("shown");
            Log.RemoveSink(sink);
            Log.MinimumLevel = LogLevel.Info;
        }
        var content = File.ReadAllText(path);
        Assert.Contains("[error] shown", content, StringComparison.Ordinal);
        Assert.DoesNotContain("hidden", content, StringComparison.Ordinal);
    }
}
