/*
 * Tests JsonLinesWriter, which appends JSON objects to a file, one to a line. Some checks read the
 * file while the writer still holds it, to show that a line is on disk once Append returns; others
 * read it after closing. Reopening a path must add to the earlier lines, and a path that cannot be
 * opened must cost only the lines, not an exception.
 */
using System.Text.Json;
using StripSort.Engine.Logging;
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

public sealed class JsonLinesWriterTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private static string[] ReadLinesWhileOpen(string path)
    {
        // The writer still has the file open for writing, so the reader must share both access
        // modes or the open can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // The text ends in a newline, so the split gives one empty string after the last line: two
        // lines come back as three elements.
        return reader.ReadToEnd().Split('\n');
    }

    [Fact]
    public void Each_object_is_one_line_on_disk_as_soon_as_it_is_appended()
    {
        var path = dir.File("analytics.jsonl");
        using (var writer = new JsonLinesWriter(path))
        {
            writer.Append(w =>
            {
                w.WriteString("sdk", "GameAnalytics");
                w.WriteString("event", "Start");
                w.WriteNumber("level", 3);
            });
            Assert.Equal(["{\"sdk\":\"GameAnalytics\",\"event\":\"Start\",\"level\":3}", ""], ReadLinesWhileOpen(path));
        }

        using (var writer = new JsonLinesWriter(path))
        {
            writer.Append([new("sdk", "AppsFlyer"), new("event", "af_LevelStart"), new("values", new Dictionary<string, string> { ["af_LevelStart"] = "12" })]);
            var lines = ReadLinesWhileOpen(path);
            Assert.Equal(3, lines.Length);
            Assert.Equal("{\"sdk\":\"AppsFlyer\",\"event\":\"af_LevelStart\",\"values\":{\"af_LevelStart\":\"12\"}}", lines[1]);
        }
    }

    [Fact]
    public void Values_are_written_as_sent_with_only_the_escapes_json_needs()
    {
        // Nothing creates "sub" here, so the writer has to make the folder itself.
        var path = dir.File("sub/analytics.jsonl");
        using (var writer = new JsonLinesWriter(path))
        {
            writer.Append([
                new("text", "Café <b>&</b> \"q\"\nnext"),
                new("int", 7),
                new("float", 2.5f),
                new("flag", true),
                new("none", null),
            ]);
        }

        // Single also proves that the newline inside the text was escaped and did not split the
        // object.
        var line = File.ReadAllLines(path).Single();
        Assert.Equal("{\"text\":\"Café <b>&</b> \\\"q\\\"\\nnext\",\"int\":7,\"float\":2.5,\"flag\":true,\"none\":null}", line);
        using var _ = JsonDocument.Parse(line);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_logged_and_lines_are_dropped()
    {
        using var log = new DebugLog(folder: null, toStderr: false);
        var path = dir.File("a-folder");
        // A folder at the path makes the open fail; neither the constructor nor Append may throw
        // because of it.
        Directory.CreateDirectory(path);

        using var writer = new JsonLinesWriter(path, log);
        writer.Append(w => w.WriteString("event", "lost"));

        Assert.False(writer.isWorking);
        Assert.True(log.Contains("a-folder unavailable"));
    }
}
