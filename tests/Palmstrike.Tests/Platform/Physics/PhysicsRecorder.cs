/*
 * Logs the physics callbacks of one object so that tests can assert on their order and partners.
 * Every callback appends its short name to Calls, while its argument goes to Contacts or
 * TriggerOthers. A test can share one Journal list between recorders to see how their calls
 * interleave.
 */
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Physics;

/// <summary>Writes down every contact and trigger notification its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    public List<string> Calls { get; } = [];

    public List<Contact> Contacts { get; } = [];

    /// <summary>
    /// Index k matches Calls[k] only while the object hears no contact callbacks, because those add
    /// to Calls but not here. Clear both lists together to keep them aligned.
    /// </summary>
    public List<Collider> TriggerOthers { get; } = [];

    /// <summary>When set, every call also goes here as "object:call:other", in the order calls arrive across recorders.</summary>
    public List<string>? Journal { get; set; }

    public int Count(string call) => Calls.Count(c => c == call);

    protected internal override void OnContactBegin(Contact contact) => Record("begin", contact);

    protected internal override void OnContactStay(Contact contact) => Record("stay", contact);

    protected internal override void OnContactEnd(Contact contact) => Record("end", contact);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal?.Add($"{Name}:enter:{other.Name}");
        Calls.Add("enter");
        TriggerOthers.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Journal?.Add($"{Name}:exit:{other.Name}");
        Calls.Add("exit");
        TriggerOthers.Add(other);
    }

    private void Record(string call, Contact contact)
    {
        Journal?.Add($"{Name}:{call}:{contact.Other.Name}");
        Calls.Add(call);
        Contacts.Add(contact);
    }
}
