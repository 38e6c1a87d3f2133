// Reads the test runs' .trx files in a folder and prints what CI shows of them: the reason of every skipped test,
// one line per failed test with its message, each error of the run itself (a test host that crashed, counted as a
// failure), and last the summary line "N passed, N failed" (", N skipped" when some were). Exits 1 when anything
// failed or no test passed.
//   dotnet run .ci/report.cs -- RESULTS_FOLDER
using System.Globalization;
using System.Xml.Linq;

if (args.Length != 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: dotnet run .ci/report.cs -- RESULTS_FOLDER");
    return 2;
}

XNamespace ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";
int passed = 0, failed = 0, skipped = 0;
var skips = new List<string>();
var failures = new List<string>();
var files = Directory.GetFiles(args[0], "*.trx", SearchOption.AllDirectories);
Array.Sort(files, StringComparer.Ordinal);
foreach (var file in files)
{
    var run = XDocument.Load(file).Root!;
    foreach (var result in run.Descendants(ns + "UnitTestResult"))
    {
        var name = (string?)result.Attribute("testName") ?? "?";
        var message = OneLine((string?)result.Element(ns + "Output")?.Element(ns + "ErrorInfo")?.Element(ns + "Message"));
        switch ((string?)result.Attribute("outcome"))
        {
            case "Passed":
                passed++;
                break;
            case "NotExecuted":
                skipped++;
                skips.Add($"skipped: {name}: {(message.Length > 0 ? message : "no reason given")}");
                break;
            default:
                failed++;
                failures.Add($"FAILED: {name}: {(message.Length > 0 ? message : "no message")}");
                break;
        }
    }
    // A test host that crashed or was stopped leaves its reason in the run's summary, not in a test's result;
    // xunit's own "[FAIL]" lines there repeat failures already counted.
    foreach (var info in run.Descendants(ns + "RunInfo"))
    {
        var text = ((string?)info.Element(ns + "Text") ?? "").Trim();
        if ((string?)info.Attribute("outcome") is "Error" or "Failed" && !text.EndsWith("[FAIL]", StringComparison.Ordinal))
        {
            failed++;
            failures.Add($"RUN ERROR ({Path.GetFileName(file)}): {OneLine(text)}");
        }
    }
}

skips.Sort(StringComparer.Ordinal);
skips.ForEach(Console.WriteLine);
failures.ForEach(Console.WriteLine);
if (files.Length == 0)
{
    Console.WriteLine($"no test results in {args[0]}");
}
var summary = string.Create(CultureInfo.InvariantCulture, $"{passed} passed, {failed} failed");
Console.WriteLine(skipped > 0 ? string.Create(CultureInfo.InvariantCulture, $"{summary}, {skipped} skipped") : summary);
return failed > 0 || passed == 0 ? 1 : 0;

static string OneLine(string? text)
{
    var joined = string.Join(" / ", (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    return joined.Length <= 600 ? joined : joined[..600] + "…";
}
