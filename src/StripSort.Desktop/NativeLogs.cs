using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StripSort.Engine.Logging;

namespace StripSort.Desktop;

/// <summary>Takes what Raylib and the ALSA sound library would print on the terminal into the debug log instead.</summary>
/// <remarks>
/// Both call back from native code, perhaps on their own threads; their lines wait in a queue that the host's
/// thread empties into the log (<see cref="Drain"/>), since the log is written from that thread only. The
/// callbacks are process-wide, so they stay set after a run and drop what comes in between runs.
/// </remarks>
internal static unsafe class NativeLogs
{
    private static readonly ConcurrentQueue<string> Waiting = new();
    private static DebugLog? target;
    private static bool installed;

    /// <summary>Sends the native lines to <paramref name="log"/> from now on (Raylib's at its info level).</summary>
    public static void RouteTo(DebugLog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        SilenceAlsa();
    }

    /// <summary>Writes the lines waiting into the log; allocates nothing when there are none.</summary>
    public static void Drain()
    {
        if (target == null) return;
        while (Waiting.TryDequeue(out var line)) target.Line(line);
    }

    public static void Stop()
    {
        Drain();
        target = null;
        Waiting.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (target != null) Waiting.Enqueue("raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; a line that cannot be formatted is dropped.
        }
    }

    /// <summary>ALSA prints its errors (no sound card, a missing plug-in) on stderr unless given a handler of our own.</summary>
    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsaError);
    }

    // The handler is variadic in C; the arguments after the format are left unread, so the format is logged as it is.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (target == null) return;
            var where = Marshal.PtrToStringUTF8((IntPtr)function) ?? "?";
            var what = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            Waiting.Enqueue($"alsa: {where}: {what.Trim()} (error {error})");
        }
        catch (Exception)
        {
            // As above: nothing may leave a native callback.
        }
    }
}
