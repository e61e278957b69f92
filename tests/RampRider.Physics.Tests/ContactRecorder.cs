/*
 * Logs the names of contact calls in arrival order, so that a test can step a scene and then ask
 * Count how often one came. Enter calls also add the other side's tag to Tags, collisions and
 * triggers into the same list; stay and exit calls add no tag.
 */
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

/// <summary>Counts the contact calls its object receives and keeps copies of what they carried.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Calls = new();
    public readonly List<string> Tags = new();
    public readonly List<ContactPoint> FirstContacts = new();

    public int Count(string call) => Calls.Count(c => c == call);

    protected override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("CollisionEnter");
        Tags.Add(collision.Tag);
        // Later collisions leave the list alone once it holds points, so it describes the first
        // touch.
        if (FirstContacts.Count == 0) FirstContacts.AddRange(collision.Contacts);
    }

    protected override void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay");
    protected override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit");

    protected override void OnTriggerEnter(Collider other)
    {
        Calls.Add("TriggerEnter");
        Tags.Add(other.SceneObject.Tag);
    }

    protected override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay");
    protected override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit");
}
