using System.Collections;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;

namespace StripSort.Tests.Engine.Scene.Support;

/// <summary>A component that records its lifecycle calls into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string>? journal;
    public string label = "p";
    public bool throwInUpdate;

    /// <summary>What Update throws when <see cref="throwInUpdate"/> is set; a plain failure when null.</summary>
    public Func<Exception>? failure;

    /// <summary>
    /// Without a journal nothing is recorded, so a probe can also serve as a plain component.
    /// </summary>
    private void Note(string what) => journal?.Add($"{label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    protected override void Update()
    {
        Note("Update");
        if (throwInUpdate) throw failure?.Invoke() ?? new InvalidOperationException("probe failure");
    }

    public void Ping() => Note("Ping");

    public IEnumerator Steps(object? wait, string tag)
    {
        journal?.Add($"{tag}:before");
        yield return wait;
        // The frame number shows in which frame the wait ended.
        journal?.Add($"{tag}:after@{Time.frameCount}");
    }
}
