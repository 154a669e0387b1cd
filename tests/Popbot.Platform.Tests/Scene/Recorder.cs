/*
 * Turns each lifecycle call into a text entry in a list that several recorders can share, so a
 * test can compare the order of steps across objects. Awake, Start, Update and OnDestroy also
 * invoke an optional callback, through which a test acts from inside that step. The entry is
 * written before the callback runs, so whatever the callback causes appears after it.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

/// <summary>Writes every lifecycle step it receives into a shared journal, tagged with its label.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnAwake { get; set; }

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public Action<Recorder>? OnDestroyed { get; set; }

    protected internal override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start()
    {
        Journal.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        // Carries the frame number, such as "a.Update@1", so tests can tell in which frame a step
        // ran.
        Journal.Add($"{Label}.Update@{World.Time.FrameCount}");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy()
    {
        Journal.Add($"{Label}.OnDestroy");
        OnDestroyed?.Invoke(this);
    }

    protected internal override void OnApplicationQuit() => Journal.Add($"{Label}.Quit");

    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");
}
