using System.Diagnostics;
using System.Globalization;
using StripSort.Tests.Proof.Support;

namespace StripSort.Tests.Proof;

/// <summary>The game killed (SIGKILL) at random moments while it saves, then started again over the same folder;
/// after every kill the save file is there.</summary>
[Trait("Proof", "Kill")]
public sealed class KillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_game_killed_while_saving_starts_on_the_last_record_saved_or_the_one_being_saved()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        int kills = ProofScale.Pick(50, 1000);
        var random = new Random(ProofScale.Seed(12));
        var data = Directory.CreateTempSubdirectory("stripsort-kill-").FullName;
        try
        {
            long lastSaved = -1;
            var fromCopy = 0;
            var watch = Stopwatch.StartNew();
            for (int kill = 0; kill <= kills; kill++)
            {
                using var target = Start(data);
                var lines = new List<string>();
                var first = target.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the target wrote nothing: " + target.StandardError.ReadToEnd());
                Assert.False(first.StartsWith("aside", StringComparison.Ordinal), $"after kill {kill} a file was kept aside: {first}");
                if (kill == 0) Assert.Equal("fresh", first);
                else
                {
                    Assert.StartsWith("loaded ", first);
                    long loaded = long.Parse(first["loaded ".Length..], CultureInfo.InvariantCulture);
                    // The record last saved, or the one whose save was cut short: never neither, never less.
                    Assert.True(loaded == lastSaved || loaded == lastSaved + 1, $"after kill {kill}: loaded {loaded}, last saved {lastSaved}");
                    if (!File.Exists(Path.Combine(data, "PlayerData.save"))) fromCopy++;
                }
                if (kill == kills) { target.Kill(); break; }

                // Wait for the saves to begin, then kill at a random moment among them.
                var firstSave = target.StandardOutput.ReadLine();
                Assert.NotNull(firstSave);
                lines.Add(firstSave);
                Thread.Sleep(random.Next(0, 40));
                target.Kill();
                target.WaitForExit();
                // Whatever moment the kill came at, a backup or a copy of the folder now finds the save.
                Assert.True(File.Exists(Path.Combine(data, "PlayerData.save")), $"after kill {kill + 1} there was no PlayerData.save: {string.Join(", ", Directory.GetFiles(data).Select(Path.GetFileName))}");
                string? line;
                while ((line = target.StandardOutput.ReadLine()) != null) lines.Add(line);
                foreach (var l in lines)
                    if (l.StartsWith("saved ", StringComparison.Ordinal)) lastSaved = Math.Max(lastSaved, long.Parse(l["saved ".Length..], CultureInfo.InvariantCulture));
            }
            output.WriteLine($"{kills} kills while saving in {watch.Elapsed.TotalSeconds:0} s; last record saved {lastSaved} coins; {fromCopy} starts found only the last good copy");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    private static Process Start(string data)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StripSort.KillTarget.dll"));
        info.ArgumentList.Add(data);
        return Process.Start(info)!;
    }
}
