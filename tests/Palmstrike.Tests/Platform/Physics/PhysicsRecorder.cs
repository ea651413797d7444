using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Physics;

/// <summary>Writes down every contact and trigger notification its object receives.</summary>
internal sealed class PhysicsRecorder : Component
{
    public List<string> Calls { get; } = [];

    public List<Contact> Contacts { get; } = [];

    public List<Collider> TriggerOthers { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    protected internal override void OnContactBegin(Contact contact) => Record("begin", contact);

    protected internal override void OnContactStay(Contact contact) => Record("stay", contact);

    protected internal override void OnContactEnd(Contact contact) => Record("end", contact);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Calls.Add("enter");
        TriggerOthers.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Calls.Add("exit");
        TriggerOthers.Add(other);
    }

    private void Record(string call, Contact contact)
    {
        Calls.Add(call);
        Contacts.Add(contact);
    }
}
