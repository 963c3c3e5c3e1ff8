/*
 * Writes a "label.Callback" line to a journal whenever a lifecycle callback runs. Several probes
 * can be given one list, and their lines then show the order of callbacks across objects. Tests
 * can hook into Start and Update to act at that moment, and read results through Count.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Tests;

/// <summary>A behaviour that records its callbacks into a shared journal, for order and presence checks.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "probe";

    public Action<Probe>? OnUpdate { get; set; }

    public Action<Probe>? OnStart { get; set; }

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start()
    {
        // The line is written before the hook runs, so it precedes whatever the hook adds to the
        // journal.
        Journal.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");

    public void Ping() => Journal.Add($"{Label}.Ping");

    /// <summary>
    /// Compares whole lines, so Count("Update") leaves out this probe's "FixedUpdate" lines and the
    /// lines of probes with other labels.
    /// </summary>
    public int Count(string callback) => Journal.Count(j => j == $"{Label}.{callback}");
}
