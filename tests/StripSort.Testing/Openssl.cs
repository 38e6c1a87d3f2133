using System.Diagnostics;
using System.Text;
using StripSort.Progress;

namespace StripSort.Testing;

/// <summary>The openssl command line, to check our cipher and the save file against one that is not ours.</summary>
public static class Openssl
{
    public static bool available
    {
        get
        {
            var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
            return dirs.Any(d => File.Exists(Path.Combine(d, "openssl")) || File.Exists(Path.Combine(d, "openssl.exe")));
        }
    }

    public static string keyHex => Convert.ToHexString(Encoding.ASCII.GetBytes(EncryptorClass._Key));

    public static string ivHex => Convert.ToHexString(Encoding.ASCII.GetBytes(EncryptorClass._IV));

    /// <summary>Deciphers a save file's text with the game's key and vector.</summary>
    public static string Decrypt(string base64) =>
        Run(base64, "enc", "-d", "-aes-256-cbc", "-K", keyHex, "-iv", ivHex, "-base64", "-A");

    /// <summary>Enciphers a JSON text with the game's key and vector into a save file's text.</summary>
    public static string Encrypt(string json) =>
        Run(json, "enc", "-aes-256-cbc", "-K", keyHex, "-iv", ivHex, "-base64", "-A");

    /// <summary>Runs openssl with these arguments over <paramref name="input"/> (UTF-8) and returns what it wrote.</summary>
    public static string Run(string input, params string[] args)
    {
        var start = new ProcessStartInfo("openssl")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = new UTF8Encoding(false),
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        if (!process.WaitForExit(30_000)) throw new TimeoutException("openssl did not finish");
        if (process.ExitCode != 0) throw new InvalidOperationException($"openssl failed: {stderr.Result}");
        return stdout.Result;
    }
}
