using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Forwards the contacts of its object to callbacks that code assigns at run time.</summary>
public class ContactCallbacks : Component
{
    public Action<Contact>? OnContactBeginCallback;

    public Action<Contact>? OnContactStayCallback;

    public Action<Contact>? OnContactEndCallback;

    protected override void OnContactBegin(Contact contact) => OnContactBeginCallback?.Invoke(contact);

    protected override void OnContactStay(Contact contact) => OnContactStayCallback?.Invoke(contact);

    protected override void OnContactEnd(Contact contact) => OnContactEndCallback?.Invoke(contact);
}
