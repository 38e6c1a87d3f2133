namespace StripSort.Engine.Logging;

/// <summary>An exception as the error report writes it, made so that the report itself never throws.</summary>
/// <remarks>Formatting runs the exception's own code (its message, its data, the stack trace of every inner
/// exception): an exception of another library whose message throws must still leave a line, not end the game.</remarks>
public static class ExceptionText
{
    /// <summary>The whole exception: type, message, inner exceptions and stack traces.</summary>
    public static string Of(Exception e)
    {
        try { return e.ToString(); }
        catch (Exception formatting)
        {
            return $"{e.GetType().FullName}: {MessageOf(e)} (its details cannot be written: {formatting.GetType().Name})";
        }
    }

    /// <summary>The exception's message alone.</summary>
    public static string MessageOf(Exception e)
    {
        try { return e.Message; }
        catch (Exception) { return $"{e.GetType().FullName} (its message cannot be read)"; }
    }
}
