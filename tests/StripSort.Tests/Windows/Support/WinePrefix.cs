using System.Diagnostics;
using StripSort.Desktop;
using StripSort.Testing;

namespace StripSort.Tests.Windows.Support;

/// <summary>A fresh Wine installation (a prefix) in a temporary folder, made on first use and removed with its
/// processes at the end, and the Windows release build run in it as a player would start it.</summary>
public sealed class WinePrefix : IDisposable
{
    private readonly TempFolder tmp = new();
    private readonly Lazy<string> prefix;

    public WinePrefix() => prefix = new Lazy<string>(Make);

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>The game's default data folder inside the prefix: %APPDATA%\StripSort of its one user (which the
    /// game makes on its first start).</summary>
    public string AppDataFolder
    {
        get
        {
            var users = Path.Combine(prefix.Value, "drive_c", "users");
            var user = Directory.GetDirectories(users).Single(d => Directory.Exists(Path.Combine(d, "AppData", "Roaming")) && Path.GetFileName(d) != "Public");
            return Path.Combine(user, "AppData", "Roaming", DataFolder.AppFolderName);
        }
    }

    /// <summary>A new folder of the test's own outside the prefix, by its Linux path.</summary>
    public string NewFolder(string name)
    {
        var path = Path.Combine(tmp.path, "runs", Guid.NewGuid().ToString("N")[..8], name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    /// <summary>A Linux path as the Windows program names it, on Wine's drive for the Linux root.</summary>
    public static string WindowsPath(string linuxPath) => "Z:" + linuxPath.Replace('/', '\\');

    /// <summary>Starts the build and returns at once, its output redirected and its input closed.</summary>
    /// <param name="environment">Variables to set for the run (a null value removes one).</param>
    public Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = Info(WineSetup.Wine!, [WineSetup.Build!, .. args]);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k); else info.Environment[k] = v;
        }
        var p = Process.Start(info)!;
        p.StandardInput.Close();
        return p;
    }

    public Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    public Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var p = Start(environment, args);
        return Finish(p, timeout);
    }

    /// <summary>How long the output of a process that has exited may take to close.</summary>
    public static readonly TimeSpan OutputLimit = TimeSpan.FromSeconds(30);

    /// <summary>Waits for a started build to end; its exit code and output.</summary>
    public static Result Finish(Process p, TimeSpan timeout)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit(OutputLimit);
            throw new TimeoutException($"the Windows build did not exit within {timeout.TotalSeconds} s; stderr: {(stderr.Wait(OutputLimit) ? stderr.Result : "")}");
        }
        // A process the build left behind can hold its pipes open: the output is waited for, not for ever.
        if (!Task.WaitAll([stdout, stderr], OutputLimit))
            throw new TimeoutException("the Windows build exited but its output stayed open: a process it left holds it");
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs one of Wine's own tools in the prefix (wineboot, wineserver) to its end.</summary>
    public int Tool(string tool, params string[] args)
    {
        var path = WineSetup.OnPath(tool) ?? throw new InvalidOperationException($"{tool} is not on PATH");
        using var p = Process.Start(Info(path, args))!;
        p.StandardInput.Close();
        return Finish(p, TimeSpan.FromSeconds(120)).exitCode;
    }

    // No offer to download Mono or Gecko (the build carries its own runtime and shows no web pages), and no crash
    // debugger: a build that crashes ends with its code instead of a debugger that waits and holds its pipes open.
    private const string Overrides = "mscoree,mshtml=;winedbg.exe=d";

    private ProcessStartInfo Info(string program, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["WINEPREFIX"] = prefix.Value;
        info.Environment["WINEDEBUG"] = "-all";
        info.Environment["WINEDLLOVERRIDES"] = Overrides;
        // Wine turns the command line into UTF-16 by the locale: a non-ASCII path needs a UTF-8 one.
        info.Environment["LANG"] = "C.UTF-8";
        info.Environment.Remove("LC_ALL");
        return info;
    }

    private string Make()
    {
        var path = Path.Combine(tmp.path, "prefix");
        Directory.CreateDirectory(path);
        var wineboot = WineSetup.OnPath("wineboot") ?? throw new InvalidOperationException("wineboot is not on PATH");
        var info = new ProcessStartInfo(wineboot, "-i") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["WINEPREFIX"] = path;
        info.Environment["WINEDEBUG"] = "-all";
        info.Environment["WINEDLLOVERRIDES"] = Overrides;
        using var p = Process.Start(info)!;
        var r = Finish(p, TimeSpan.FromSeconds(180));
        if (r.exitCode != 0) throw new InvalidOperationException($"Wine could not make its prefix (wineboot exited {r.exitCode}): {r.stderr}");
        return path;
    }

    public void Dispose()
    {
        if (prefix.IsValueCreated)
        {
            try { Tool("wineserver", "-k"); }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        }
        tmp.Dispose();
    }
}
