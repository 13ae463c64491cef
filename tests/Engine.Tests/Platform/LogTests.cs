/*
 * Exercises the console and file log sinks through the static Log: how a line is formatted, how
 * repeats fold into a count, and what happens when the file or disk does not cooperate. A sink is
 * registered with the Host, fed some lines and disposed before its output is read, because a
 * repeat count may still be pending until then. The file sink is also run on FullDisk, a memory
 * stream that refuses writes on demand.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Engine.Tests.Core;
using Shared;

namespace Engine.Tests.Platform;

public sealed class LogTests : EngineTestBase
{
    [Fact]
    public void Console_sink_folds_repeated_lines()
    {
        var text = new StringWriter();
        var sink = new ConsoleLogSink(text);
        Host.AddLogSink(sink);
        // The first call is written and the other three are only counted. The count comes out when
        // a different line arrives, ahead of that line.
        for (var i = 0; i < 4; i++) Log.Warning("same");
        Log.Info("other");
        sink.Dispose();
        // Trimming removes the carriage return that a Windows line ending would leave.
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { "[warn] same", "(previous line repeated 3 more times)", "[info] other" }, lines);
    }

    [Theory]
    [InlineData("none", "[info] Trade is complete!")]
    [InlineData("component", "[info] Trade is complete! (Smelter (Probe))")]
    [InlineData("object", "[info] Trade is complete! (Smelter)")]
    [InlineData("detached", "[info] Trade is complete! (Probe)")]
    [InlineData("text", "[info] Trade is complete! (from the title)")]
    public void A_line_names_its_context(string context, string expected)
    {
        var smelter = new SceneObject("Smelter");
        // A component is named by its object and type, an object by its name, a component without
        // an object by its type alone, and other values by their text. With null the line gets no
        // parentheses at all.
        object? of = context switch
        {
            "component" => smelter.AddComponent<Probe>(),
            "object" => smelter,
            "detached" => new Probe(),
            "text" => "from the title",
            _ => null,
        };
        var text = new StringWriter();
        using (var sink = new ConsoleLogSink(text))
        {
            Host.AddLogSink(sink);
            Log.Info("Trade is complete!", of);
            // Removed before the using block disposes it, so the host never passes a line to a
            // closed sink.
            Host.RemoveLogSink(sink);
        }
        Assert.Equal(expected, text.ToString().TrimEnd());
    }

    [Fact]
    public void A_line_longer_than_the_log_has_room_for_is_written_whole()
    {
        var message = new string('x', 5000);
        var text = new StringWriter();
        using (var sink = new ConsoleLogSink(text))
        {
            Host.AddLogSink(sink);
            Log.Warning(message, new SceneObject(new string('y', 3000)));
            // A different object with the same name: the line still folds, so repeats are
            // recognised by what would be written and not by the identity of the context.
            Log.Warning(message, new SceneObject(new string('y', 3000)));
            Log.Warning("short");
            Host.RemoveLogSink(sink);
        }
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(new[] { $"[warn] {message} ({new string('y', 3000)})", "(previous line repeated 1 more times)", "[warn] short" }, lines);
    }

    [Fact]
    public void Writing_lines_to_the_console_and_the_file_makes_nothing_once_both_have_written_one()
    {
        // The tests' own capture keeps every line; the game's sinks are the ones measured.
        Host.RemoveLogSink(Logs);
        var smelter = new SceneObject("Smelter").AddComponent<Probe>();
        // Discards its text, so the writer adds no allocations of its own to the measurement.
        using var console = new ConsoleLogSink(TextWriter.Null);
        using var file = new FileLogSink(Path.Combine(Application.persistentDataPath, "hearthwood.log"));
        Host.AddLogSink(console);
        Host.AddLogSink(file);
        // Warms up both sinks before measuring, with a line that has a context, one that has none,
        // and a repeat. Whatever they create on first use is then already there.
        Log.Info("Trade is complete!", smelter);
        Log.Info("Stack capacity is full");
        Log.Info("Stack capacity is full");

        // Counts this thread only, so allocations made by other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Neighbouring lines in the loop differ in text or level, so they are written and not
            // folded. The one exception is the very first, which repeats the last warm-up line, so
            // a repeat count is written within the measured stretch too.
            Log.Info("Stack capacity is full");
            Log.Info("Trade is complete!", smelter);
            Log.Warning("Stack capacity is full", smelter.gameObject);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.RemoveLogSink(console);
        Host.RemoveLogSink(file);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void File_sink_writes_to_the_data_directory_and_level_filters()
    {
        var path = Path.Combine(Application.persistentDataPath, "log.txt");
        using (var sink = new FileLogSink(path))
        {
            Host.AddLogSink(sink);
            Host.LogLevel = LogLevel.Warning;
            Log.Info("hidden");
            Log.Error("shown");
            Host.RemoveLogSink(sink);
            // The level belongs to the host and not to the sink, so it is put back for whatever
            // logs next.
            Host.LogLevel = LogLevel.Info;
        }
        var content = File.ReadAllText(path);
        Assert.Contains("[error] shown", content, StringComparison.Ordinal);
        Assert.DoesNotContain("hidden", content, StringComparison.Ordinal);
    }

    [Fact]
    public void File_sink_folds_repeated_lines_as_the_console_does()
    {
        var path = Path.Combine(Application.persistentDataPath, "log.txt");
        using (var sink = new FileLogSink(path))
        {
            Host.AddLogSink(sink);
            // One line is written and 9,999 are counted.
            for (var i = 0; i < 10_000; i++) Log.Info("Stack capacity is full");
            Log.Warning("other");
            Log.Info("Stack capacity is full");
            // No other line follows this repeat, so its count of 1 has to be written when the sink
            // is removed or disposed.
            Log.Info("Stack capacity is full");
            Host.RemoveLogSink(sink);
        }
        // Cuts each line after its first space, which drops the timestamp that differs from run to
        // run.
        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..].Trim()).ToArray();
        Assert.Equal(
            ["[info] Stack capacity is full", "(previous line repeated 9999 more times)", "[warn] other",
             "[info] Stack capacity is full", "(previous line repeated 1 more times)"],
            lines);
    }

    [Fact]
    public void A_log_file_that_refuses_writes_drops_lines_says_so_once_and_never_throws()
    {
        var console = new StringWriter();
        // A new FullDisk starts full, so the first three lines are refused.
        var disk = new FullDisk();
        using (var sink = new FileLogSink(disk, "hearthwood.log", console))
        {
            Host.AddLogSink(sink);
            Log.Info("first");
            Log.Warning("second");
            Log.Error("third");
            disk.Full = false;
            Log.Info("after space was freed");
            Host.RemoveLogSink(sink);
        }
        var told = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines were refused, but the console is told only once.
        Assert.Contains("hearthwood.log refused a line", Assert.Single(told), StringComparison.Ordinal);
        Assert.Contains("[info] after space was freed", disk.Text, StringComparison.Ordinal);
        // Refused lines are dropped for good: they are not queued and written once there is space.
        Assert.DoesNotContain("second", disk.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/full")]
    public void A_log_file_that_is_no_regular_file_is_refused_before_opening(string what)
    {
        var path = Path.Combine(Application.persistentDataPath, "hearthwood.log");
        // The pipe is created at the log path itself, while the device is reached through a link,
        // so the check has to look at the link's target.
        if (what == "pipe") SpecialFiles.NamedPipe(path);
        else SpecialFiles.LinkTo(path, what);

        // The refusal must come before opening, as opening a pipe could block the game at start.
        var error = Assert.Throws<IOException>(() => new FileLogSink(path));
        Assert.Contains("not a regular file", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_the_disk_takes_only_part_of_is_cut_back_to_the_last_whole_line()
    {
        var console = new StringWriter();
        var disk = new FullDisk { Full = false };
        using (var sink = new FileLogSink(disk, "hearthwood.log", console))
        {
            Host.AddLogSink(sink);
            Log.Info("first");
            disk.Room = 12;
            Log.Info("refused half way");
            disk.Room = long.MaxValue;
            Log.Info("after space was freed");
            Host.RemoveLogSink(sink);
        }
        var lines = disk.Text.Split('\n');
        // Two whole lines and the empty piece after the final newline: nothing of the refused line
        // remains.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[info] first", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[info] after space was freed", lines[1], StringComparison.Ordinal);
        Assert.Equal("", lines[2]);
    }

    [Fact]
    public void A_half_line_left_at_the_end_of_the_log_is_cut_off_before_the_next_line()
    {
        var path = Path.Combine(Application.persistentDataPath, "hearthwood.log");
        // The second entry has no newline at its end, which is what marks it as unfinished.
        File.WriteAllText(path, "2026-01-01T00:00:00Z [info] whole\n2026-01-01T00:00:01Z [info] ha");
        using (var sink = new FileLogSink(path))
        {
            Host.AddLogSink(sink);
            Log.Info("next");
            Host.RemoveLogSink(sink);
        }
        var lines = File.ReadAllLines(path);
        // The half entry is gone and the whole one before it is kept, so the new line starts on a
        // line of its own.
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] whole", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[info] next", lines[1], StringComparison.Ordinal);
    }

    /// <summary>A disk that refuses every write while it is full, as ENOSPC does.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// True from the start, so a disk that should accept lines has to be created with Full =
        /// false.
        /// </summary>
        public bool Full { get; set; } = true;

        /// <summary>Bytes the disk holds in all.</summary>
        public long Room { get; set; } = long.MaxValue;

        /// <summary>
        /// MemoryStream.ToArray also works on a closed stream, so the text can be read after the
        /// sink is disposed.
        /// </summary>
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());

        /// <summary>
        /// The limits are applied in this overload, so they hold for a sink that writes spans.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            // A disk that fills up in the middle of a write takes what fits, then refuses.
            var fits = (int)Math.Min(buffer.Length, Math.Max(0, Room - Length));
            // With Room 30, Length 25 and a buffer of 10, five bytes are stored and then the
            // exception follows. If the stream already holds more than Room, the space counts as
            // zero and nothing is stored.
            base.Write(buffer[..fits]);
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }
    }
}
