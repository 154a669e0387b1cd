/*
 * Turns trigger and collision callbacks into text lines that a test can compare with an expected
 * sequence, all of them going through Note, which records first and runs the test's own action
 * last.
 */
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision message it receives as "label:Kind(other)", with the step it came in.</summary>
internal sealed class ContactJournal : Behaviour, ITriggerReceiver, ICollisionReceiver
{
    public List<string> Lines { get; set; } = new();

    public string Label { get; set; } = "j";

    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Index i matches Lines[i] only while no other journal writes to the same Lines list, which
    /// can be replaced by a shared one.
    /// </summary>
    public List<int> AtSteps { get; } = new();

    public Action<Collider>? OnEnter { get; set; }

    void ITriggerReceiver.OnTriggerEnter(Collider other) => Note("TriggerEnter", other, null, OnEnter);

    void ITriggerReceiver.OnTriggerExit(Collider other) => Note("TriggerExit", other, null, null);

    void ICollisionReceiver.OnCollisionEnter(Collision collision) => Note("CollisionEnter", collision.Collider, collision, OnEnter);

    void ICollisionReceiver.OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider, collision, null);

    private void Note(string kind, Collider other, Collision? collision, Action<Collider>? then)
    {
        Lines.Add($"{Label}:{kind}({other.Name})");
        AtSteps.Add(World.Physics.StepCount);
        if (collision is { } c)
            Collisions.Add(c);
        // Comes after the recording, so whatever the action changes, this message is already
        // listed.
        then?.Invoke(other);
    }
}
