namespace StripSort.Tests.Services.Support;

/// <summary>One call of an analytics SDK as a recorder saw it: which SDK, the event or progression name, and its values in order.</summary>
public sealed record SdkCall(string sdk, string name, IReadOnlyList<KeyValuePair<string, object?>> values)
{
    public override string ToString() => $"{sdk}:{name}({string.Join(", ", values.Select(v => $"{v.Key}={v.Value}"))})";
}
