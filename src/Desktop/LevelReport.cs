using System.Text;
using System.Text.Json;
using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>
/// --level-report: one JSON line per level the built-in player played, written when the level is
/// won or the run ends, with where its time went (<see cref="LevelTally"/>). The balance report
/// reads these.
/// </summary>
internal sealed class LevelReport : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly PlayTally _tally;
    private readonly AutoPlayer _player;

    private LevelReport(StreamWriter writer, AutoPlayer player)
    {
        _writer = writer;
        _player = player;
        _tally = new PlayTally(Write);
    }

    /// <summary>Opens the file; null (with the reason printed) when it cannot be written.</summary>
    public static LevelReport? Open(string path, AutoPlayer player)
    {
        try
        {
            return new LevelReport(new StreamWriter(path, append: false, new UTF8Encoding(false)), player);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hearthwood: --level-report: cannot write {path}: {e.Message}");
            return null;
        }
    }

    public void AfterFrame() => _tally.AfterFrame(_player.activity);

    /// <summary>Writes the level still being played, unfinished.</summary>
    public void Finish() => _tally.Finish();

    public void Dispose()
    {
        _tally.Dispose();
        _writer.Dispose();
    }

    private void Write(LevelTally t)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", t.level);
            json.WriteString("scene", t.scene);
            json.WriteBoolean("won", t.won);
            json.WriteNumber("seconds", Math.Round(t.seconds, 3));
            json.WriteStartObject("split");
            foreach (var (activity, seconds) in t.split) json.WriteNumber(Name(activity), Math.Round(seconds, 3));
            json.WriteEndObject();
            json.WriteNumber("itemsDelivered", t.itemsDelivered);
            json.WriteNumber("trips", t.trips);
            json.WriteNumber("longestWait", Math.Round(t.longestWait, 3));
            json.WriteNumber("longestWithoutReward", Math.Round(t.longestWithoutReward, 3));
            json.WriteEndObject();
        }
        _writer.WriteLine(Encoding.UTF8.GetString(buffer.ToArray()));
        _writer.Flush();
    }

    /// <summary>"waitingAtBench": the activity's name as a JSON key.</summary>
    public static string Name(AutoPlayActivity activity)
    {
        var name = activity.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
