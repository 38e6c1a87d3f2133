
namespace StripSort.Content;

/// <summary>Broken level content: names the file and the field at fault.</summary>
public sealed class LevelContentException : Exception
{
    public LevelContentException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        this.file = file;
        this.field = field;
    }

    /// <summary>The level file's name.</summary>
    public string file { get; }

    /// <summary>The path of the field at fault, e.g. "sets[1].startOrder"; empty for the file as a whole.</summary>
    public string field { get; }
}
