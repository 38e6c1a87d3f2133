namespace StripSort.Engine.Serialization;

/// <summary>A JSON text that is not a valid record of the asked type (bad JSON, a wrong type, too deep), or a
/// record that cannot be written.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner) : base(message, inner) { }

    /// <summary>Where in the JSON the fault is (<c>$._ListOfChapters[0]._StarsAcquired</c>), when known.</summary>
    public string? path => (InnerException as System.Text.Json.JsonException)?.Path;
}
